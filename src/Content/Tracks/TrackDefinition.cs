using System.Numerics;

namespace Racing.Content.Tracks;

/// <summary>A point the centre line passes through: ground position (x, z), road height y, full road width (0: the track's default).</summary>
public readonly record struct TrackControlPoint(float X, float Z, float Y = 0f, float Width = 0f);

public enum TrackTheme { Mountain, River, Coast, Circuit }

public enum BarrierKind { Armco, Concrete }

/// <summary>A stretch of the lap, as fractions of its length (0..1; <see cref="From"/> may exceed <see cref="To"/> across the line).</summary>
public readonly record struct TrackStretch(float From, float To)
{
    public bool Contains(float fraction) => From <= To ? fraction >= From && fraction <= To : fraction >= From || fraction <= To;
}

/// <summary>
/// Open water: a band of <see cref="Width"/> metres along <see cref="Path"/> (x, z), its surface at <see cref="Level"/>.
/// A river is a narrow band; a sea is a very wide band whose near edge is the shore.
/// </summary>
public sealed record WaterArea(string Name, IReadOnlyList<Vector2> Path, float Width, float Level)
{
    /// <summary>How steeply the ground climbs out of the water (rise per metre).</summary>
    public float BankSlope { get; init; } = 0.3f;
    public float Depth { get; init; } = 3f;
}

/// <summary>
/// A town on flat ground: a square grid of streets <see cref="Spacing"/> apart, <see cref="Blocks"/> blocks
/// across, centred on <see cref="Centre"/>. The track's own road must run through the middle column of the grid.
/// </summary>
public sealed record TownLayout(Vector2 Centre, float Height, float Spacing = 120f, int Blocks = 2)
{
    public float StreetWidth { get; init; } = 12f;
    /// <summary>Half the size of the flat ground: the grid plus a row of houses round it.</summary>
    public float HalfSize => Spacing * Blocks / 2f + 32f;

    public bool Contains(float x, float z, float margin = 0f) =>
        MathF.Abs(x - Centre.X) <= HalfSize + margin && MathF.Abs(z - Centre.Y) <= HalfSize + margin;

    /// <summary>How far outside the flat square a point lies (0 inside).</summary>
    public float Outside(float x, float z) =>
        MathF.Sqrt(MathF.Pow(MathF.Max(0, MathF.Abs(x - Centre.X) - HalfSize), 2) + MathF.Pow(MathF.Max(0, MathF.Abs(z - Centre.Y) - HalfSize), 2));

    /// <summary>The street crossings, row by row (z), then column (x).</summary>
    public IEnumerable<Vector2> Nodes()
    {
        for (int j = 0; j <= Blocks; j++)
        for (int i = 0; i <= Blocks; i++)
            yield return Centre + new Vector2((i - Blocks / 2f) * Spacing, (j - Blocks / 2f) * Spacing);
    }
}

/// <summary>Everything a track is generated from. The centre line is driven in the order of the points.</summary>
public sealed record TrackDefinition
{
    public required string Name { get; init; }
    public TrackTheme Theme { get; init; }

    /// <summary>Closed centre line; the start line lies at the first point and the start straight should run through it.</summary>
    public required IReadOnlyList<TrackControlPoint> Points { get; init; }

    public float RoadWidth { get; init; } = 12f;
    /// <summary>Drivable shoulder between the asphalt and the barrier, each side.</summary>
    public float VergeWidth { get; init; } = 3f;
    public BarrierKind Barrier { get; init; } = BarrierKind.Armco;
    public IReadOnlyList<WaterArea> Water { get; init; } = [];
    public int Seed { get; init; } = 1;

    /// <summary>Ground around the track, beyond its outermost points.</summary>
    public float TerrainMargin { get; init; } = 480f;
    /// <summary>Height of the rolling hills well away from the road.</summary>
    public float HillHeight { get; init; } = 8f;
    /// <summary>How fast the land climbs with distance from the road (valley sides), per metre.</summary>
    public float ValleyRise { get; init; }
    /// <summary>Multiplies the number of trees.</summary>
    public float TreeDensity { get; init; } = 1f;
    /// <summary>Spacing of lamp posts along the road.</summary>
    public float LampSpacing { get; init; } = 55f;

    /// <summary>Stretches roofed over by a tunnel through the hillside.</summary>
    public IReadOnlyList<TrackStretch> Tunnels { get; init; } = [];
    /// <summary>Stretches lined with houses close to the road, lit more densely.</summary>
    public IReadOnlyList<TrackStretch> Villages { get; init; } = [];
    /// <summary>Height of the rock walls that rise a little way off the road (mountain roads).</summary>
    public float CliffHeight { get; init; }
    /// <summary>No barrier on a side that faces open water nearby: the shore is reachable (and the water sends a car back).</summary>
    public bool OpenShore { get; init; }
    /// <summary>A town the road runs through, with streets of its own (the open map).</summary>
    public TownLayout? Town { get; init; }
    /// <summary>A racing venue: grandstand, pits and hoardings at the start (circuits); open roads have none.</summary>
    public bool RaceVenue { get; init; } = true;
    /// <summary>Lanes for traffic on every road, both ways.</summary>
    public bool Traffic { get; init; }

    /// <summary>Where along the lap a harbour (quay, boats, a light) stands on the water side; negative for none.</summary>
    public float Harbour { get; init; } = -1f;
}
