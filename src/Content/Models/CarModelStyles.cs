/*
 * Holds the preset parameter sets from which the car models are built, one immutable CarModelStyle
 * record per car. Properties a preset doesn't set keep the defaults declared in CarModelStyle, so
 * changing a default there reshapes the presets that rely on it. A preset passed to
 * CarModelFactory acts as a cache key compared by value, so repeated requests for it share one set
 * of meshes. Static initialisers run from top to bottom, so the All list has to stay below the
 * presets it gathers; placed above them it would capture nulls. List positions come from All, not
 * from declaration order.
 */
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>The game's fifteen car models, roughly from the humblest to the fastest.</summary>
public static class CarModelStyles
{
    /// <summary>
    /// RearWindowBase = 1 carries the hatch right to the tail. The non-zero RearWindowBottom then
    /// ends the glass at 1.02 m, 0.04 m above the 0.98 m belt and tail; at 0 it would run down to
    /// meet the boot lid.
    /// </summary>
    public static CarModelStyle CityHatch { get; } = new()
    {
        Name = "CityHatch", BodyStyle = CarBodyStyle.Hatchback, FactoryColor = new Color(0.95f, 0.78f, 0.15f),
        Length = 3.7f, Width = 1.68f, Height = 1.5f, Wheelbase = 2.4f, FrontOverhang = 0.72f,
        GroundClearance = 0.15f, WheelRadius = 0.29f, WheelWidth = 0.19f,
        NoseHeight = 0.74f, CowlHeight = 0.92f, BeltHeight = 0.98f, TailHeight = 0.98f, TailDrop = 0.05f, RearWindowBottom = 1.02f,
        WindscreenBase = 0.27f, WindscreenTop = 0.44f, RoofEnd = 0.87f, RearWindowBase = 1f,
        RoofWidth = 0.8f, NoseRound = 0.3f, TailRound = 0.12f, TailTaper = 0.95f,
    };

    /// <summary>
    /// The rear axle has no setting of its own: it follows from FrontOverhang plus Wheelbase, here
    /// 0.8 + 2.55 = 3.35 m from the nose, leaving 0.7 m of the 4.05 m length behind it. Change
    /// these three together.
    /// </summary>
    public static CarModelStyle HotHatch { get; } = new()
    {
        Name = "HotHatch", BodyStyle = CarBodyStyle.Hatchback, FactoryColor = new Color(0.92f, 0.92f, 0.95f),
        Length = 4.05f, Width = 1.78f, Height = 1.44f, Wheelbase = 2.55f, FrontOverhang = 0.8f,
        GroundClearance = 0.13f, WheelRadius = 0.31f, WheelWidth = 0.23f,
        NoseHeight = 0.68f, CowlHeight = 0.88f, BeltHeight = 0.96f, TailHeight = 0.96f, TailDrop = 0.05f, RearWindowBottom = 1.0f,
        WindscreenBase = 0.3f, WindscreenTop = 0.45f, RoofEnd = 0.84f, RearWindowBase = 1f,
        Doors = 2, Spoiler = SpoilerKind.Roof, Exhausts = 2, TailRound = 0.12f,
    };

    /// <summary>
    /// Sets size alone and takes its profile, cabin and details from the defaults. Cabin positions
    /// are fractions, so they stretch with Length: the default WindscreenBase of 0.34 lands at 0.34
    /// * 4.6 = 1.56 m from the nose.
    /// </summary>
    public static CarModelStyle Saloon { get; } = new()
    {
        Name = "Saloon", BodyStyle = CarBodyStyle.Saloon, FactoryColor = new Color(0.12f, 0.22f, 0.5f),
        Length = 4.6f, Width = 1.8f, Height = 1.44f, Wheelbase = 2.75f, FrontOverhang = 0.9f,
    };

    /// <summary>
    /// SideWindowEnd is given explicitly, at 0.9 * 4.7 = 4.23 m, so the side glass stops short of
    /// the roof's end at 0.94 * 4.7 = 4.42 m. Left at 0, it would be placed relative to
    /// RearWindowBase instead.
    /// </summary>
    public static CarModelStyle Estate { get; } = new()
    {
        Name = "Estate", BodyStyle = CarBodyStyle.Estate, FactoryColor = new Color(0.68f, 0.7f, 0.74f),
        Length = 4.7f, Width = 1.8f, Height = 1.48f, Wheelbase = 2.8f, FrontOverhang = 0.92f,
        BeltHeight = 0.97f, TailHeight = 0.97f, RearWindowBottom = 1.0f,
        RoofEnd = 0.94f, RearWindowBase = 1f, SideWindowEnd = 0.9f, RoofRails = true, TailRound = 0.1f,
    };

    /// <summary>
    /// RearWindowBottom stays 0, so the rear glass slopes down to the boot lid. It spans RoofEnd to
    /// RearWindowBase, (0.84 - 0.66) * 4.5 = 0.81 m along the car. The four cabin fractions must
    /// keep rising from windscreen to rear window.
    /// </summary>
    public static CarModelStyle Coupe { get; } = new()
    {
        Name = "Coupe", BodyStyle = CarBodyStyle.Coupe, FactoryColor = new Color(0.78f, 0.1f, 0.1f),
        Length = 4.5f, Width = 1.82f, Height = 1.34f, Wheelbase = 2.65f, FrontOverhang = 0.9f,
        GroundClearance = 0.13f, WheelRadius = 0.33f, WheelWidth = 0.24f,
        NoseHeight = 0.66f, CowlHeight = 0.84f, BeltHeight = 0.9f, TailHeight = 0.9f,
        WindscreenBase = 0.36f, WindscreenTop = 0.52f, RoofEnd = 0.66f, RearWindowBase = 0.84f,
        RoofWidth = 0.74f, Doors = 2, Spoiler = SpoilerKind.Lip, Exhausts = 2,
    };

    /// <summary>
    /// OpenTop replaces the roof with a cockpit. The windscreen takes up just (0.48 - 0.42) * 4.0 =
    /// 0.24 m of the length.
    /// </summary>
    public static CarModelStyle Roadster { get; } = new()
    {
        Name = "Roadster", BodyStyle = CarBodyStyle.Roadster, FactoryColor = new Color(0.08f, 0.36f, 0.2f),
        Length = 4.0f, Width = 1.75f, Height = 1.25f, Wheelbase = 2.35f, FrontOverhang = 0.8f,
        GroundClearance = 0.12f, WheelRadius = 0.31f, WheelWidth = 0.22f,
        NoseHeight = 0.64f, CowlHeight = 0.84f, BeltHeight = 0.86f, TailHeight = 0.88f,
        WindscreenBase = 0.42f, WindscreenTop = 0.48f, RoofEnd = 0.66f, RearWindowBase = 0.7f,
        OpenTop = true, Doors = 2, Exhausts = 2, NoseRound = 0.34f, TailRound = 0.22f,
    };

    /// <summary>
    /// Widths are shares of the body width: the roof is 0.72 * 1.86 = 1.34 m wide and the nose 0.82
    /// * 1.86 = 1.53 m. The nose tip sits at 0.58 - 0.07 = 0.51 m.
    /// </summary>
    public static CarModelStyle SportsCar { get; } = new()
    {
        Name = "SportsCar", BodyStyle = CarBodyStyle.SportsCar, FactoryColor = new Color(0.95f, 0.45f, 0.05f),
        Length = 4.4f, Width = 1.86f, Height = 1.28f, Wheelbase = 2.5f, FrontOverhang = 0.95f,
        GroundClearance = 0.11f, WheelRadius = 0.33f, WheelWidth = 0.26f,
        NoseHeight = 0.58f, NoseDrop = 0.07f, CowlHeight = 0.8f, BeltHeight = 0.88f, TailHeight = 0.9f,
        WindscreenBase = 0.4f, WindscreenTop = 0.55f, RoofEnd = 0.68f, RearWindowBase = 0.86f,
        RoofWidth = 0.72f, Doors = 2, Spoiler = SpoilerKind.Wing, Exhausts = 2, NoseTaper = 0.82f, NoseRound = 0.35f,
        BumperHeight = 0.16f,
    };

    /// <summary>
    /// The blunt front comes from a wide NoseTaper, 0.95 * 1.92 = 1.82 m, with only 0.12 m of
    /// rounding. The bonnet is nearly level, climbing 0.08 m from nose to cowl.
    /// </summary>
    public static CarModelStyle MuscleCar { get; } = new()
    {
        Name = "MuscleCar", BodyStyle = CarBodyStyle.MuscleCar, FactoryColor = new Color(0.15f, 0.32f, 0.72f),
        Length = 4.85f, Width = 1.92f, Height = 1.36f, Wheelbase = 2.8f, FrontOverhang = 1.0f,
        GroundClearance = 0.14f, WheelRadius = 0.34f, WheelWidth = 0.27f,
        NoseHeight = 0.8f, NoseDrop = 0.05f, CowlHeight = 0.88f, BeltHeight = 0.92f, TailHeight = 0.92f, TailDrop = 0.04f,
        WindscreenBase = 0.42f, WindscreenTop = 0.54f, RoofEnd = 0.68f, RearWindowBase = 0.86f,
        RoofWidth = 0.76f, Doors = 2, Spoiler = SpoilerKind.Lip, Exhausts = 2, BonnetScoop = true,
        NoseTaper = 0.95f, NoseRound = 0.12f, TailRound = 0.1f, TailTaper = 0.97f,
    };

    /// <summary>
    /// SideSkirts has to be switched off by name because it defaults to true, unlike the other
    /// on/off details.
    /// </summary>
    public static CarModelStyle Classic { get; } = new()
    {
        Name = "Classic", BodyStyle = CarBodyStyle.Classic, FactoryColor = new Color(0.55f, 0.75f, 0.85f),
        Length = 4.3f, Width = 1.7f, Height = 1.45f, Wheelbase = 2.45f, FrontOverhang = 0.85f,
        GroundClearance = 0.18f, WheelRadius = 0.3f, WheelWidth = 0.18f,
        NoseHeight = 0.78f, NoseDrop = 0.1f, CowlHeight = 0.9f, BeltHeight = 0.92f, TailHeight = 0.85f, TailDrop = 0.1f,
        WindscreenBase = 0.38f, WindscreenTop = 0.47f, RoofEnd = 0.66f, RearWindowBase = 0.76f,
        RoofWidth = 0.82f, Doors = 2, ChromeTrim = true, RoundHeadlights = true, SideSkirts = false,
        NoseTaper = 0.84f, NoseRound = 0.4f, TailRound = 0.35f, BumperHeight = 0.16f,
    };

    /// <summary>
    /// Trim hanging below the 0.2 m GroundClearance can't pull the collision box down: the factory
    /// takes the higher of the two and adds 0.05 m, so the box starts at 0.25 m or above.
    /// </summary>
    public static CarModelStyle RallyCar { get; } = new()
    {
        Name = "RallyCar", BodyStyle = CarBodyStyle.RallyCar, FactoryColor = new Color(0.15f, 0.42f, 0.85f),
        Length = 4.1f, Width = 1.82f, Height = 1.46f, Wheelbase = 2.55f, FrontOverhang = 0.8f,
        GroundClearance = 0.2f, WheelRadius = 0.32f, WheelWidth = 0.23f,
        NoseHeight = 0.74f, CowlHeight = 0.94f, BeltHeight = 1.0f, TailHeight = 1.0f, TailDrop = 0.05f, RearWindowBottom = 1.04f,
        WindscreenBase = 0.3f, WindscreenTop = 0.45f, RoofEnd = 0.84f, RearWindowBase = 1f,
        Doors = 2, Spoiler = SpoilerKind.HighWing, RoofLights = true, MudFlaps = true, TailRound = 0.12f,
    };

    /// <summary>
    /// Height is measured from the ground, not from the underside, so raising GroundClearance alone
    /// makes the body shallower instead of lifting the roof. From 0.24 m up to 1.75 m leaves 1.51 m
    /// of body.
    /// </summary>
    public static CarModelStyle Suv { get; } = new()
    {
        Name = "Suv", BodyStyle = CarBodyStyle.Suv, FactoryColor = new Color(0.33f, 0.38f, 0.33f),
        Length = 4.7f, Width = 1.9f, Height = 1.75f, Wheelbase = 2.8f, FrontOverhang = 0.9f,
        GroundClearance = 0.24f, WheelRadius = 0.38f, WheelWidth = 0.26f,
        NoseHeight = 0.98f, NoseDrop = 0.06f, CowlHeight = 1.1f, BeltHeight = 1.15f, TailHeight = 1.15f, TailDrop = 0.05f, RearWindowBottom = 1.2f,
        WindscreenBase = 0.3f, WindscreenTop = 0.42f, RoofEnd = 0.93f, RearWindowBase = 1f, SideWindowEnd = 0.9f,
        RoofWidth = 0.84f, RoofRails = true, NoseTaper = 0.92f, NoseRound = 0.18f, TailRound = 0.12f, BumperHeight = 0.26f,
    };

    /// <summary>
    /// With OpenBed set, RearWindowBase also marks where the load bed begins: 0.56 * 5.3 = 2.97 m
    /// from the nose, leaving a bed of about 2.33 m. Moving it resizes cab and bed together.
    /// </summary>
    public static CarModelStyle Pickup { get; } = new()
    {
        Name = "Pickup", BodyStyle = CarBodyStyle.Pickup, FactoryColor = new Color(0.65f, 0.12f, 0.1f),
        Length = 5.3f, Width = 1.92f, Height = 1.85f, Wheelbase = 3.2f, FrontOverhang = 0.95f,
        GroundClearance = 0.26f, WheelRadius = 0.4f, WheelWidth = 0.27f,
        NoseHeight = 1.05f, NoseDrop = 0.05f, CowlHeight = 1.15f, BeltHeight = 1.2f, TailHeight = 1.2f,
        WindscreenBase = 0.26f, WindscreenTop = 0.36f, RoofEnd = 0.52f, RearWindowBase = 0.56f, RearWindowBottom = 1.3f,
        OpenBed = true, BullBar = true, Doors = 2, RoofWidth = 0.86f, NoseTaper = 0.94f, NoseRound = 0.15f, TailRound = 0.06f,
        TailTaper = 0.98f, BumperHeight = 0.28f,
    };

    /// <summary>
    /// SideWindowEnd = 0.36 stops the side glass at 1.76 m, leaving the sides behind it without
    /// windows. At 0 the glass would run almost to the tail, since RearWindowBase is 1.
    /// </summary>
    public static CarModelStyle Van { get; } = new()
    {
        Name = "Van", BodyStyle = CarBodyStyle.Van, FactoryColor = new Color(0.9f, 0.9f, 0.88f),
        Length = 4.9f, Width = 1.9f, Height = 1.95f, Wheelbase = 3.0f, FrontOverhang = 0.75f,
        GroundClearance = 0.18f, WheelRadius = 0.34f, WheelWidth = 0.23f,
        NoseHeight = 0.95f, NoseDrop = 0.08f, CowlHeight = 1.1f, BeltHeight = 1.12f, TailHeight = 1.12f, RearWindowBottom = 1.15f,
        WindscreenBase = 0.12f, WindscreenTop = 0.24f, RoofEnd = 0.97f, RearWindowBase = 1f, SideWindowEnd = 0.36f,
        RoofWidth = 0.9f, NoseTaper = 0.9f, NoseRound = 0.25f, TailRound = 0.06f, TailTaper = 0.98f, BumperHeight = 0.24f,
    };

    /// <summary>
    /// The wedge shape comes from heights that rise all the way back: nose 0.5, cowl 0.72, belt
    /// 0.86, tail 0.92 m. Keep that order when tuning one of them.
    /// </summary>
    public static CarModelStyle Supercar { get; } = new()
    {
        Name = "Supercar", BodyStyle = CarBodyStyle.Supercar, FactoryColor = new Color(0.5f, 0.85f, 0.1f),
        Length = 4.6f, Width = 1.98f, Height = 1.15f, Wheelbase = 2.7f, FrontOverhang = 1.0f,
        GroundClearance = 0.1f, WheelRadius = 0.34f, WheelWidth = 0.3f,
        NoseHeight = 0.5f, NoseDrop = 0.06f, CowlHeight = 0.72f, BeltHeight = 0.86f, TailHeight = 0.92f, TailDrop = 0.08f,
        WindscreenBase = 0.3f, WindscreenTop = 0.47f, RoofEnd = 0.6f, RearWindowBase = 0.78f,
        RoofWidth = 0.66f, Doors = 2, Spoiler = SpoilerKind.HighWing, Exhausts = 2,
        NoseTaper = 0.8f, NoseRound = 0.45f, BumperHeight = 0.14f,
    };

    /// <summary>
    /// WheelInset = 0 overrides the 0.03 m default, putting the tyres' outer faces level with the
    /// body width, 1.9 / 2 = 0.95 m from the centre line.
    /// </summary>
    public static CarModelStyle OpenWheeler { get; } = new()
    {
        Name = "OpenWheeler", BodyStyle = CarBodyStyle.OpenWheeler, FactoryColor = new Color(0.85f, 0.05f, 0.05f),
        Length = 4.9f, Width = 1.9f, Height = 0.95f, Wheelbase = 3.05f, FrontOverhang = 1.05f,
        GroundClearance = 0.07f, WheelRadius = 0.33f, WheelWidth = 0.34f, WheelInset = 0f,
    };

    /// <summary>Index 0..14, the order of the garage.</summary>
    public static IReadOnlyList<CarModelStyle> All { get; } =
    [
        CityHatch, HotHatch, Saloon, Estate, Van, Pickup, Suv, Classic,
        Coupe, MuscleCar, RallyCar, Roadster, SportsCar, Supercar, OpenWheeler,
    ];
}
