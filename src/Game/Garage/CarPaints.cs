using Racing.Engine.Rendering;

namespace Racing.Game.Garage;

/// <summary>
/// The body paint of each of the player's cars, one material per car for the whole run: the garage's car and
/// the race's car are made from it, so the paint a car leaves the garage with is the paint it races in.
/// Not saved: every launch starts from the factory colours.
/// </summary>
public static class CarPaints
{
    static readonly Dictionary<int, Material> s_Paints = new();

    /// <summary>The paint of car <paramref name="carId"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public static Material For(int carId, Func<Material> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!s_Paints.TryGetValue(carId, out var paint))
        {
            paint = create();
            s_Paints[carId] = paint;
        }
        return paint;
    }

    public static void ResetStatics() => s_Paints.Clear();
}
