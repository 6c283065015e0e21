using System.Numerics;

namespace Racing.Content.Tracks;

/// <summary>
/// The game's tracks. Every start straight runs towards -Z through the first point, so every grid
/// heading is 0. Each track serves a day and a night scene.
/// </summary>
public static class Tracks
{
    static TrackControlPoint P(double x, double z, double y = 0, double width = 0) => new((float)x, (float)z, (float)y, (float)width);

    static TrackControlPoint[] Scaled(float k, params TrackControlPoint[] pts) =>
        pts.Select(p => p with { X = p.X * k, Z = p.Z * k }).ToArray();

    /// <summary>Stretches the climbs: heights move away from <paramref name="datum"/> by <paramref name="k"/>.</summary>
    static TrackControlPoint[] Steeper(float datum, float k, TrackControlPoint[] pts) =>
        pts.Select(p => p with { Y = datum + (p.Y - datum) * k }).ToArray();

    static Vector2[] ScaledPath(float k, params Vector2[] pts) => pts.Select(p => p * k).ToArray();

    /// <summary>
    /// Up a pine valley between rock walls, round a hairpin to the ridge, through a tunnel under the summit
    /// and down the far side: fifty metres of climb and descent.
    /// </summary>
    public static TrackDefinition MountainValley { get; } = new()
    {
        Name = "Mountain Valley",
        Theme = TrackTheme.Mountain,
        Seed = 11,
        RoadWidth = 12f,
        HillHeight = 30f,
        ValleyRise = 0.4f,
        CliffHeight = 16f,
        TreeDensity = 1.1f,
        Tunnels = [new TrackStretch(0.325f, 0.375f)],
        Points = Steeper(12f, 2.1f, Scaled(1.12f,
            P(0, 0, 12), P(0, -90, 12), P(0, -170, 12.5), P(15, -250, 14), P(60, -310, 16), P(130, -340, 18),
            P(200, -350, 20), P(250, -380, 22), P(262, -430, 24), P(232, -472, 26), P(180, -478, 27),
            P(110, -452, 29), P(40, -470, 31), P(-30, -500, 33), P(-110, -492, 35), P(-170, -452, 37),
            P(-220, -402, 36), P(-300, -390, 34), P(-370, -420, 32), P(-440, -402, 30), P(-490, -340, 28),
            P(-500, -262, 26), P(-470, -192, 24), P(-500, -122, 22), P(-482, -50, 20), P(-425, -12, 18),
            P(-400, 60, 16), P(-370, 130, 14), P(-300, 162, 13), P(-220, 142, 12), P(-160, 180, 11),
            P(-100, 240, 10), P(-30, 252, 10), P(15, 212, 11), P(8, 150, 11.5), P(0, 80, 12))),
    };

    /// <summary>
    /// A river valley: over the creek on a bridge, fast sweepers along the water, back over a second bridge
    /// and through the tight streets of a village before the line.
    /// </summary>
    public static TrackDefinition ProspectCreek { get; } = new()
    {
        Name = "Prospect Creek",
        Theme = TrackTheme.River,
        Seed = 23,
        RoadWidth = 12f,
        HillHeight = 9f,
        ValleyRise = 0.06f,
        Villages = [new TrackStretch(0.83f, 0.965f)],
        Points = Scaled(1.2f,
            P(0, 0, 1), P(0, -90, 1), P(0, -200, 1.2), P(5, -250, 1.4), P(35, -285, 2), P(80, -292, 2.6),
            P(150, -300, 3.6), P(215, -310, 4.5), P(275, -302, 4.5), P(330, -285, 3), P(380, -270, 1.8),
            P(405, -235, 1.2), P(410, -190, 1), P(395, -120, 1), P(425, -60, 1), P(440, 10, 1), P(420, 80, 1),
            P(440, 150, 1.2), P(430, 220, 1.6), P(385, 262, 2.6), P(320, 280, 3.8), P(250, 285, 4.5),
            P(185, 285, 4.5), P(125, 275, 2.5), P(80, 270, 1.5), P(50, 250, 1.2), P(30, 222, 1.1),
            P(-5, 205, 1), P(-25, 160, 1), P(-10, 110, 1), P(0, 55, 1)),
        Water =
        [
            new WaterArea("Creek", ScaledPath(1.2f,
                new(150, -900), new(190, -500), new(240, -310), new(305, -200), new(360, -120), new(370, -30),
                new(364, 60), new(372, 150), new(325, 232), new(218, 286), new(200, 450), new(185, 900)), 40f, -1.5f)
            {
                BankSlope = 0.3f,
                Depth = 3f,
            },
        ],
    };

    /// <summary>
    /// Along the shore: a kilometre of open coast road above the beach (the sea is a short slide away), past
    /// the harbour, a hairpin, and a twisty way back inland through the palms.
    /// </summary>
    public static TrackDefinition SouthBeach { get; } = new()
    {
        Name = "South Beach",
        Theme = TrackTheme.Coast,
        Seed = 37,
        RoadWidth = 13f,
        Barrier = BarrierKind.Concrete,
        HillHeight = 10f,
        OpenShore = true,
        Harbour = 0.1f,
        TreeDensity = 1.2f,
        Points =
        [
            P(250, 0, 2), P(250, -100, 2), P(250, -250, 2), P(250, -400, 2), P(248, -480, 2.5), P(235, -530, 3),
            P(205, -548, 3), P(175, -535, 3), P(165, -500, 3), P(165, -420, 4), P(150, -330, 6), P(110, -260, 8),
            P(60, -200, 10), P(40, -110, 11), P(60, -20, 10), P(40, 80, 9), P(0, 150, 8), P(10, 250, 7),
            P(60, 330, 6), P(130, 400, 4), P(200, 430, 3), P(240, 400, 2.5), P(250, 330, 2), P(250, 200, 2),
            P(250, 100, 2),
        ],
        Water =
        [
            new WaterArea("Sea", [new(800, -1400), new(820, -400), new(790, 200), new(830, 1400)], 1000f, 0f)
            {
                BankSlope = 0.08f,
                Depth = 4f,
            },
        ],
    };

    /// <summary>A short test circuit: a long straight, a hairpin, fast sweepers and a chicane.</summary>
    public static TrackDefinition ProvingGround { get; } = new()
    {
        Name = "Proving Ground",
        Theme = TrackTheme.Circuit,
        Seed = 5,
        RoadWidth = 13f,
        VergeWidth = 4f,
        Barrier = BarrierKind.Concrete,
        HillHeight = 3f,
        TreeDensity = 0.5f,
        Points =
        [
            P(0, 0), P(0, -80), P(0, -170), P(0, -260), P(2, -330), P(8, -372), P(28, -396), P(55, -394),
            P(68, -372), P(72, -340), P(100, -290), P(150, -265), P(215, -275), P(270, -250), P(305, -200),
            P(318, -130), P(320, -60), P(320, 0), P(312, 30), P(296, 48), P(296, 75), P(306, 95), P(314, 120),
            P(316, 180), P(300, 235), P(255, 262), P(185, 262), P(100, 250), P(40, 220), P(8, 170), P(0, 100),
            P(0, 50),
        ],
    };

    /// <summary>
    /// The open map of the free, checkpoint and traffic modes: a town of streets on a grid, and a country road
    /// of four kilometres out of it, over the river twice, through woods and over the hills, and back.
    /// </summary>
    public static TrackDefinition OpenMap { get; } = new()
    {
        Name = "Open Roads",
        Theme = TrackTheme.River,
        Seed = 53,
        RoadWidth = 14f,
        VergeWidth = 3f,
        HillHeight = 16f,
        ValleyRise = 0.04f,
        TreeDensity = 0.9f,
        RaceVenue = false,
        Traffic = true,
        LampSpacing = 70f,
        Town = new TownLayout(new Vector2(0, 0), 5f),
        Points =
        [
            P(0, 420, 5), P(0, 300, 5), P(0, 200, 5), P(0, 100, 5), P(0, 0, 5), P(0, -100, 5), P(0, -200, 5), P(0, -300, 5),
            P(10, -420, 5.5), P(80, -540, 6.5), P(220, -620, 6), P(420, -650, 5), P(640, -620, 3.5), P(840, -560, 3.5),
            P(1000, -440, 7), P(1090, -260, 12), P(1110, -60, 16), P(1080, 140, 13), P(1010, 320, 8), P(880, 470, 4),
            P(700, 560, 3.5), P(520, 600, 5), P(360, 660, 8), P(230, 760, 9), P(90, 790, 8), P(10, 700, 6.5), P(0, 560, 5),
        ],
        Water =
        [
            new WaterArea("River", [new(700, -1400), new(770, -800), new(740, -200), new(800, 300), new(750, 800), new(790, 1400)], 44f, -1f)
            {
                BankSlope = 0.25f,
                Depth = 3f,
            },
        ],
    };

    /// <summary>The race tracks in the garage's order (scene numbers 2i by day, 2i + 1 at night).</summary>
    public static IReadOnlyList<TrackDefinition> RaceTracks { get; } = [MountainValley, ProspectCreek, SouthBeach];

    public static IReadOnlyList<TrackDefinition> All { get; } = [MountainValley, ProspectCreek, SouthBeach, ProvingGround, OpenMap];
}
