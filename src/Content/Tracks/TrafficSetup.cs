using Racing.Content.Cars;
using Racing.Engine;
using Racing.Game.Traffic;

namespace Racing.Content.Tracks;

/// <summary>Puts traffic mode's cars into a scene built from an open map (they only appear in traffic mode).</summary>
public static class TrafficSetup
{
    /// <summary>Everyday models from the catalogue for the traffic.</summary>
    static readonly int[] Models = [0, 1, 2, 3, 4, 5, 6, 7];

    public static TrafficManager? Add(Runtime runtime, TrackData data, int cars = 14)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Traffic == null) return null;
        var all = CarCatalogue.AllStats;
        var templates = Models.Where(i => i < all.Count).Select(i => CarCatalogue.CreateTemplate(all[i], player: false)).ToList();
        return runtime.CreateObject("Traffic").AddComponent<TrafficManager>(t =>
        {
            t.network = data.Traffic;
            t.carTemplates = templates;
            t.carCount = cars;
            t.randomSeed = data.Definition.Seed;
        });
    }
}
