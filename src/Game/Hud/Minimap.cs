using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Vehicles;

namespace Racing.Game.Hud;

/// <summary>
/// A corner map: the track's outline (a picture the scene draws) with a dot for every car, the player's
/// on top. The picture covers the plan-view square from <see cref="worldMin"/> with side
/// <see cref="worldSize"/>; north (-Z) is up.
/// </summary>
public class Minimap : Component
{
    /// <summary>The outline's rectangle; the dots are its children.</summary>
    public UiRect? map;
    public UiRect? playerDot;

    /// <summary>Dots for the computer cars, taken in the order the cars were made.</summary>
    public List<UiRect> carDots = new();

    public Vector2 worldMin;
    public float worldSize = 1f;

    /// <summary>Where a world position falls on the map, in the map's own units from its top-left corner.</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        var size = map?.Size ?? Vector2.One;
        float u = (world.X - worldMin.X) / worldSize;
        float v = (world.Z - worldMin.Y) / worldSize;
        return new Vector2(Math.Clamp(u, 0f, 1f) * size.X, Math.Clamp(v, 0f, 1f) * size.Y);
    }

    protected override void LateUpdate()
    {
        if (map == null) return;
        var player = VehicleRegistry.activePlayerVehicle;
        int dot = 0;
        var all = VehicleRegistry.All;
        for (int i = 0; i < all.Count; i++)
        {
            var car = all[i];
            if (car == player || car.IsDestroyed) continue;
            if (dot >= carDots.Count) break;
            Place(carDots[dot++], car.Transform.Position);
        }
        for (int i = dot; i < carDots.Count; i++)
            if (carDots[i].GameObject.ActiveSelf) carDots[i].GameObject.SetActive(false);
        if (playerDot != null)
        {
            bool show = player != null && !player.IsDestroyed;
            if (playerDot.GameObject.ActiveSelf != show) playerDot.GameObject.SetActive(show);
            if (show) Place(playerDot, player!.Transform.Position, activate: false);
        }
    }

    void Place(UiRect dot, Vector3 world, bool activate = true)
    {
        if (activate && !dot.GameObject.ActiveSelf) dot.GameObject.SetActive(true);
        dot.Offset = MapPoint(world);
    }
}
