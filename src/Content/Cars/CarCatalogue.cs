/*
 * Holds the table of cars and turns each row into something that can be placed in a scene.
 * CreatePlayerTemplates and CreateAITemplates both go through Create and CreateTemplate, which fix
 * the paint up front and wrap Build in a delegate that makes a car each time it runs. Build joins
 * the row's figures for physics and driving aids with the measurements of the model, then gives
 * the car either the player's driver or a computer one. BuildDisplayCar takes a shorter path with
 * the same models and night beam but none of the physics. Rows are looked up by position, so a
 * row's Id must equal its index in AllStats.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Audio;
using Racing.Game.Controls;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Vehicles;

namespace Racing.Content.Cars;

/// <summary>
/// The fifteen cars of the game, in garage order (the position is the car's <c>CarID</c>). Player templates
/// are tagged "Player", driven by the player's controls and painted with the car's paint for the whole run
/// (<see cref="PlayerPaint"/>), so the paint chosen in the garage is the paint raced; computer templates carry
/// a computer driver and a fresh paint in the factory colour on every call.
/// </summary>
public static class CarCatalogue
{
    /// <summary>
    /// Joined with the car's id to make the text key kept on the Car component: id 3 gives
    /// "Text.Car.Name3".
    /// </summary>
    public const string NameKeyPrefix = "Text.Car.Name";
    /// <summary>
    /// Must match the number of rows in AllStats. BuildDisplayCar clamps to Count - 1, so a larger
    /// value would let it index past the table, and a smaller one would make the last cars show as
    /// an earlier one.
    /// </summary>
    public const int Count = 15;

    /// <summary>From a free city car to a single-seater: prices follow pace, so a race's pay buys the next car in a few races.</summary>
    public static IReadOnlyList<CarStats> AllStats { get; } =
    [
        new() { Id = 0, StyleIndex = 0, Price = 0, MaxSpeed = 165, Mass = 1000, Grip = 1.0f, Drive = WheelType.FWD,
            GearShiftingThreshold = 0.7f, ClutchInertia = 0.35f, MinEngineRpm = 850, MaxEngineRpm = 6500, BrakeTorque = 2000,
            DragArea = 0.68f, DownforceArea = 0.1f, SuspensionFrequency = 1.7f, SteeringSensitivity = true, Tcs = true },
        new() { Id = 1, StyleIndex = 1, Price = 1500, MaxSpeed = 200, Mass = 1150, Grip = 1.05f, Drive = WheelType.FWD,
            GearShiftingThreshold = 0.8f, ClutchInertia = 0.25f, MinEngineRpm = 900, MaxEngineRpm = 7200, BrakeTorque = 2400,
            DragArea = 0.66f, DownforceArea = 0.2f, SuspensionFrequency = 2.0f, Tcs = true, StabilityAssist = true, StabilityStrength = 0.4f },
        new() { Id = 2, StyleIndex = 2, Price = 2500, MaxSpeed = 190, Mass = 1450, Grip = 1.0f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.65f, ClutchInertia = 0.35f, MinEngineRpm = 750, MaxEngineRpm = 6200, BrakeTorque = 2500,
            DragArea = 0.64f, DownforceArea = 0.15f, SuspensionFrequency = 1.6f, SteeringSensitivity = true, Esp = true, Tcs = true,
            StabilityAssist = true, StabilityStrength = 0.6f },
        new() { Id = 3, StyleIndex = 3, Price = 3500, MaxSpeed = 185, Mass = 1550, Grip = 1.0f, Drive = WheelType.AWD,
            GearShiftingThreshold = 0.6f, ClutchInertia = 0.4f, MinEngineRpm = 750, MaxEngineRpm = 6000, BrakeTorque = 2600,
            DragArea = 0.7f, DownforceArea = 0.1f, SuspensionFrequency = 1.6f, SteeringSensitivity = true, Esp = true, Tcs = true },
        new() { Id = 4, StyleIndex = 4, Price = 5000, MaxSpeed = 160, Mass = 1900, Grip = 0.92f, Drive = WheelType.FWD,
            GearShiftingThreshold = 0.55f, ClutchInertia = 0.45f, MinEngineRpm = 700, MaxEngineRpm = 5500, BrakeTorque = 2900,
            DragArea = 0.95f, DownforceArea = 0f, SuspensionFrequency = 1.4f, SuspensionTravel = 0.24f, CenterOfMassHeight = 0.28f,
            SteeringSensitivity = true, Esp = true, Tcs = true },
        new() { Id = 5, StyleIndex = 5, Price = 6500, MaxSpeed = 175, Mass = 2000, Grip = 0.95f, Drive = WheelType.BIASED,
            GearShiftingThreshold = 0.55f, ClutchInertia = 0.45f, MinEngineRpm = 650, MaxEngineRpm = 5200, BrakeTorque = 3000,
            DragArea = 0.95f, DownforceArea = 0f, SuspensionFrequency = 1.4f, SuspensionTravel = 0.26f, CenterOfMassHeight = 0.26f,
            SteeringSensitivity = true, Tcs = true },
        new() { Id = 6, StyleIndex = 6, Price = 8000, MaxSpeed = 195, Mass = 2050, Grip = 0.98f, Drive = WheelType.AWD,
            GearShiftingThreshold = 0.6f, ClutchInertia = 0.4f, MinEngineRpm = 700, MaxEngineRpm = 6000, BrakeTorque = 3000,
            DragArea = 0.88f, DownforceArea = 0f, SuspensionFrequency = 1.5f, SuspensionTravel = 0.24f, CenterOfMassHeight = 0.25f,
            SteeringSensitivity = true, Esp = true, Tcs = true, StabilityAssist = true, StabilityStrength = 0.5f },
        new() { Id = 7, StyleIndex = 7, Price = 10000, MaxSpeed = 180, Mass = 1250, Grip = 0.95f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.7f, ClutchInertia = 0.5f, MinEngineRpm = 800, MaxEngineRpm = 6000, BrakeTorque = 1900,
            DragArea = 0.72f, DownforceArea = 0f, SuspensionFrequency = 1.5f, SuspensionTravel = 0.22f, CenterOfMassHeight = 0.14f,
            Abs = false, StabilityStrength = 0.3f },
        new() { Id = 8, StyleIndex = 8, Price = 13000, MaxSpeed = 235, Mass = 1380, Grip = 1.1f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.85f, ClutchInertia = 0.25f, MinEngineRpm = 900, MaxEngineRpm = 7200, BrakeTorque = 2800,
            DragArea = 0.62f, DownforceArea = 0.4f, SuspensionFrequency = 2.0f, Tcs = true, StabilityAssist = true, StabilityStrength = 0.6f },
        new() { Id = 9, StyleIndex = 9, Price = 17000, MaxSpeed = 250, Mass = 1650, Grip = 1.02f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.75f, ClutchInertia = 0.35f, MinEngineRpm = 700, MaxEngineRpm = 6200, BrakeTorque = 2700,
            DragArea = 0.7f, DownforceArea = 0.2f, SuspensionFrequency = 1.8f, ExhaustFlame = true, Tcs = true,
            StabilityAssist = true, StabilityStrength = 0.4f },
        new() { Id = 10, StyleIndex = 10, Price = 22000, MaxSpeed = 225, Mass = 1250, Grip = 1.15f, Drive = WheelType.AWD,
            GearShiftingThreshold = 0.9f, ClutchInertia = 0.2f, MinEngineRpm = 1000, MaxEngineRpm = 7500, BrakeTorque = 2900,
            DragArea = 0.66f, DownforceArea = 0.5f, SuspensionFrequency = 1.9f, SuspensionTravel = 0.24f, ExhaustFlame = true,
            StabilityStrength = 0.3f },
        new() { Id = 11, StyleIndex = 11, Price = 28000, MaxSpeed = 230, Mass = 1100, Grip = 1.15f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.85f, ClutchInertia = 0.22f, MinEngineRpm = 950, MaxEngineRpm = 7800, BrakeTorque = 2600,
            DragArea = 0.6f, DownforceArea = 0.4f, SuspensionFrequency = 2.2f, SuspensionTravel = 0.18f, Tcs = true,
            StabilityAssist = true, StabilityStrength = 0.7f },
        new() { Id = 12, StyleIndex = 12, Price = 35000, MaxSpeed = 280, Mass = 1400, Grip = 1.2f, Drive = WheelType.RWD,
            GearShiftingThreshold = 0.9f, ClutchInertia = 0.18f, MinEngineRpm = 950, MaxEngineRpm = 8000, BrakeTorque = 3100,
            DragArea = 0.6f, DownforceArea = 0.8f, SuspensionFrequency = 2.3f, SuspensionTravel = 0.16f, Tcs = true, Esp = true,
            StabilityAssist = true, StabilityStrength = 0.8f, ExhaustFlame = true },
        new() { Id = 13, StyleIndex = 13, Price = 45000, MaxSpeed = 310, Mass = 1500, Grip = 1.25f, Drive = WheelType.AWD,
            GearShiftingThreshold = 0.95f, ClutchInertia = 0.12f, MinEngineRpm = 1000, MaxEngineRpm = 8500, BrakeTorque = 3300,
            DragArea = 0.62f, DownforceArea = 1.2f, SuspensionFrequency = 2.5f, SuspensionTravel = 0.15f, CenterOfMassHeight = 0.06f,
            Tcs = true, Esp = true, StabilityAssist = true, StabilityStrength = 0.9f, ExhaustFlame = true },
        new() { Id = 14, StyleIndex = 14, Price = 60000, MaxSpeed = 320, Mass = 780, Grip = 1.45f, Drive = WheelType.RWD,
            GearShiftingThreshold = 1.0f, ClutchInertia = 0.1f, MinEngineRpm = 1200, MaxEngineRpm = 9500, BrakeTorque = 3000,
            DragArea = 0.62f, DownforceArea = 2.2f, SuspensionFrequency = 3.0f, SuspensionTravel = 0.1f, CenterOfMassHeight = 0.02f,
            Tcs = true, StabilityAssist = true, StabilityStrength = 1.0f, ExhaustFlame = true },
    ];

    /// <summary>
    /// Templates for the player's cars ("Player" tag, player's controls), garage order. <paramref name="finish"/>
    /// adds what a scene wants on every copy (the lap tracker, say) before the car wakes.
    /// </summary>
    public static List<Template> CreatePlayerTemplates(Action<GameObject>? finish = null) => Create(player: true, aiSkill: 0f, finish);

    /// <summary>Templates for computer cars (computer driver of the given skill, no "Player" tag), garage order.</summary>
    public static List<Template> CreateAITemplates(float skill = 0.6f, Action<GameObject>? finish = null) => Create(player: false, skill, finish);

    /// <summary>
    /// Walks AllStats in order, so position i of the result is the car with Id i. The player path
    /// passes a skill of 0 only to fill the parameter, as Build reads it in the computer branch
    /// alone.
    /// </summary>
    static List<Template> Create(bool player, float aiSkill, Action<GameObject>? finish)
    {
        var list = new List<Template>(Count);
        foreach (var stats in AllStats) list.Add(CreateTemplate(stats, player, aiSkill, finish));
        return list;
    }

    /// <summary>One car's template with its own shared paint.</summary>
    public static Template CreateTemplate(CarStats stats, bool player, float aiSkill = 0.6f, Action<GameObject>? finish = null)
    {
        // Checked here so that a null row fails at this call and not later, inside the delegate.
        ArgumentNullException.ThrowIfNull(stats);
        // An index outside the style list also throws at this point, before a template exists.
        var style = CarModelStyles.All[stats.StyleIndex];
        // Chosen outside the delegate, so every copy made from one template shares one material,
        // and repainting it repaints them all. For the player it is also looked up by Id, which
        // ties garage and race cars together; PlayerPaint takes the factory colour from the
        // AllStats row with that Id, not from the stats passed in.
        var paint = player ? PlayerPaint(stats.Id) : CarModelFactory.CreateBodyMaterial(style.FactoryColor, $"CarPaint{stats.Id}");
        // Build gives the root object the same name by the same rule, so change both together.
        string name = player ? $"Car{stats.Id}" : $"AICar{stats.Id}";
        return new Template(name, rt =>
        {
            var root = Build(rt, stats, style, paint, player, aiSkill);
            // Runs after Build has returned, so the callback finds the model, body, collider,
            // controller and driver already in place.
            finish?.Invoke(root);
            return root;
        }) { Tag = stats };
    }

    /// <summary>The body paint of the player's car <paramref name="id"/>, shared by the garage and the race for the whole run.</summary>
    public static Material PlayerPaint(int id) =>
        CarPaints.For(id, () => CarModelFactory.CreateBodyMaterial(CarModelStyles.All[AllStats[id].StyleIndex].FactoryColor, $"CarPaint{id}"));

    /// <summary>
    /// A car to look at only, as replays and the ghost show it: the model of catalogue car <paramref name="id"/> in
    /// <paramref name="paint"/> under an empty root, with its beam at night; no body, collider, controller or sound.
    /// </summary>
    public static GameObject BuildDisplayCar(Runtime runtime, int id, Color paint)
    {
        // An id outside the table shows the nearest car instead of throwing: -1 gives car 0 and 99
        // gives car 14.
        var stats = AllStats[Math.Clamp(id, 0, Count - 1)];
        var style = CarModelStyles.All[stats.StyleIndex];
        var root = runtime.CreateObject($"DisplayCar{stats.Id}");
        // A new material on each call, so the colour asked for here never reaches the shared paint
        // of the player's own car.
        var model = CarModelFactory.Build(runtime, style, CarModelFactory.CreateBodyMaterial(paint, $"CarPaint{stats.Id} (Replay)"));
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        // The night setting is read once, while the car is built; switching it afterwards neither
        // adds nor removes the beam.
        if (runtime.Rendering.Settings.Night) AddHeadlightBeam(root, CarModelFactory.GetInfo(style));
        return root;
    }

    /// <summary>At night a car lights the road ahead of it.</summary>
    static void AddHeadlightBeam(GameObject root, CarModelInfo info)
    {
        // One beam stands for all the lamps, placed at their mean position. With lamps at (-0.7,
        // 0.6, -2) and (0.7, 0.6, -2) the mean is (0, 0.6, -2), and the offset below moves the
        // beam to (0, 0.7, -2.2). With no lamps listed the sum stays zero and the division is
        // skipped, which would otherwise give NaN.
        var front = Vector3.Zero;
        foreach (var p in info.HeadlightPositions) front += p;
        if (info.HeadlightPositions.Count > 0) front /= info.HeadlightPositions.Count;
        var beam = root.CreateChild("HeadlightBeam");
        beam.Transform.LocalPosition = front + new Vector3(0, 0.1f, -0.2f);
        beam.Transform.LocalRotation = MathUtil.FromEulerDegrees(-7f, 0, 0); // dipped, towards the road
        beam.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Color = new Color(1f, 0.95f, 0.82f);
            l.Intensity = 2.6f;
            l.Range = 48f;
            l.SpotAngle = 62f;
        });
    }

    static GameObject Build(Runtime runtime, CarStats stats, CarModelStyle style, Material paint, bool player, float aiSkill)
    {
        // Collider, wheels and lamps all take their measurements from this one record of the
        // style, which keeps the physics in line with the visible model.
        var info = CarModelFactory.GetInfo(style);
        var root = runtime.CreateObject(player ? $"Car{stats.Id}" : $"AICar{stats.Id}");
        if (player) root.Tag = "Player";
        var model = CarModelFactory.Build(runtime, style, paint);
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        if (runtime.Rendering.Settings.Night) AddHeadlightBeam(root, info);

        // The low friction here and on the box concerns the bodywork only; tyre grip goes
        // separately through the tuning as TyreGrip.
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = stats.Mass;
            rb.AngularDamping = 0.1f;
            rb.Friction = 0.15f;
        });
        // The body box starts above the wheel centres: the wheels carry the car, and the box stays clear of
        // the road's triangles (fewer contact pairs to test every step) while still meeting walls and cars.
        var boxMin = info.ColliderCenter - info.ColliderSize * 0.5f;
        var boxMax = info.ColliderCenter + info.ColliderSize * 0.5f;
        // Raises the bottom to 1.8 wheel radii but keeps at least 0.3 of height below the top, and
        // never lowers it. With radius 0.33, bottom 0.2 and top 1.3 it becomes min(0.594, 1.0) =
        // 0.594. On a low car with top 0.8 the limit is 0.5, so the box stays 0.3 high.
        boxMin.Y = MathF.Max(boxMin.Y, MathF.Min(info.WheelRadius * 1.8f, boxMax.Y - 0.3f));
        root.AddComponent<BoxCollider>(box =>
        {
            // Size and centre are worked out again from the corners because only the bottom moved:
            // 0.594 to 1.3 gives a height of 0.706 centred at 0.947.
            box.Size = boxMax - boxMin;
            box.Center = (boxMin + boxMax) * 0.5f;
            box.Layer = VehicleController.CarLayer;
            box.Friction = 0.15f;
        });
        root.AddComponent<VehicleController>(c =>
        {
            // Written with the invariant culture, so the text is the same on every machine.
            c.CarID = stats.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            c.CarPrice = stats.Price;
            // A separate figure from the Mass given to the Rigidbody above; changing one here does
            // not change the other.
            c.CarWeight = stats.DisplayWeight;
            // Each car gets its own tuning object, so adjusting one car in play leaves its
            // siblings and the table alone.
            c.Tuning = new VehicleTuning
            {
                TopSpeed = stats.MaxSpeed,
                GearShiftingThreshold = stats.GearShiftingThreshold,
                ClutchInertia = stats.ClutchInertia,
                MinEngineRpm = stats.MinEngineRpm,
                MaxEngineRpm = stats.MaxEngineRpm,
                BrakeTorque = stats.BrakeTorque,
                Drive = stats.Drive,
                TyreGrip = stats.Grip,
                DragArea = stats.DragArea,
                DownforceArea = stats.DownforceArea,
                SuspensionFrequency = stats.SuspensionFrequency,
                SuspensionTravel = stats.SuspensionTravel,
                CenterOfMassHeight = stats.CenterOfMassHeight,
                SteerAngle = stats.SteerAngle,
            };
            // What a row leaves out comes from the defaults of CarStats. Rows 7 and 10, for
            // instance, give a StabilityStrength without setting StabilityAssist, and the strength
            // is copied whether or not the aid is on.
            c.SetSteeringSensitivity = stats.SteeringSensitivity;
            c.SetSH = stats.StabilityAssist;
            c.setSHStrength = stats.StabilityStrength;
            c.SetESP = stats.Esp;
            c.SetABS = stats.Abs;
            c.SetTCS = stats.Tcs;
            c.useExhaustFlame = stats.ExhaustFlame;
            c.useRevLimiter = stats.UseRevLimiter;
            c.engineRunning = true;
            c.wheelRadius = info.WheelRadius;
            // Copies four positions one by one, index for index, so the model must list at least
            // four wheels and in the order the controller uses.
            for (int i = 0; i < 4; i++) c.wheelPositions[i] = info.WheelPositions[i];
        });
        root.AddComponent<CarAudio>(a => a.voice = CarVoices.For(stats));
        root.AddComponent<BrakeLights>();
        root.AddComponent<Car>(c => c.carNameKey = NameKeyPrefix + stats.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var colour = style.FactoryColor;
        // Records the factory colour of the style, not the current paint, so it stays the same
        // after the player repaints the car.
        root.AddComponent<CarOriginalColor>(c =>
        {
            c.R = colour.R;
            c.G = colour.G;
            c.B = colour.B;
        });
        // Each car leaves with exactly one driver. RaceStart.TakeOver relies on player cars having
        // no AIDriver at first: it takes one as the sign that the computer already drives.
        if (player) root.AddComponent<PlayerDriver>();
        else root.AddComponent<AIDriver>(d => d.skill = aiSkill);
        return root;
    }
}
