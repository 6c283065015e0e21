using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Controls;
using Racing.Game.Garage;
using Racing.Game.Hud;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>
/// Builds the race screen's driving layer: the on-screen controls in all four schemes, the dashboard,
/// the camera button and the car panel with its repair button. Texts are authored as keys and translated
/// when the canvas wakes, so a text the race adds to this canvas in the same build must be a key too (or
/// empty). Widgets the race adds (clock, pause) go after these in the canvas, or on a canvas of higher sort
/// order, so that the tilt scheme's full-screen pad lies beneath them.
/// </summary>
public static class RaceHudBuilder
{
    /// <summary>
    /// Anchors run from 0 to 1 with y growing downward, so y = 1 is the bottom edge. A widget
    /// anchored there needs a negative y offset to move up into the screen, as in the pedals' (-50,
    /// -50).
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 1f);
    static readonly Vector2 BottomRight = new(1f, 1f);
    static readonly Vector2 BottomCentre = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 RightMiddle = new(1f, 0.5f);

    // Dark, nearly opaque faces with a coloured rim: readable over sky, trees and road alike.
    static readonly Color Pane = new(0.07f, 0.08f, 0.11f, 0.88f);
    /// <summary>
    /// Backs the dials, gauge tracks, joystick and tip plate, while Pane backs the pressable
    /// buttons made by Pad.
    /// </summary>
    static readonly Color Face = new(0.04f, 0.05f, 0.08f, 0.85f);
    static readonly Color Edge = new(1f, 1f, 1f, 0.75f);
    static readonly Color PlainRim = new(0.85f, 0.88f, 0.95f, 0.9f);
    /// <summary>
    /// HoldButton also derives the held face from the rim colour, so changing one of these rims
    /// changes how its button looks while pressed.
    /// </summary>
    static readonly Color GasRim = new(0.35f, 0.95f, 0.45f, 1f);
    static readonly Color BrakeRim = new(1f, 0.38f, 0.32f, 1f);
    static readonly Color BoostRim = new(0.3f, 0.8f, 1f, 1f);

    // The corners' groups, and how large each is drawn on the smallest canvas (RaceHud.Room): the bottom corners
    // share the width with the dashboard, the left corner the height with the laps and minimap above it, the
    // right one with the repair button.
    static readonly Vector2 PedalsSize = new(430, 420);
    static readonly Vector2 PedalsScale = new(0.9f, 0.92f);
    static readonly Vector2 SteerScale = new(0.8f, 0.76f);

    /// <summary>
    /// Builds the canvas and everything on it. <paramref name="camera"/> receives the camera button's
    /// presses and shows its view name on it; <paramref name="scheme"/> is the scheme shown until the race
    /// chooses one.
    /// </summary>
    public static RaceHud Build(Runtime runtime, ChaseCamera? camera = null, int scheme = 0)
    {
        // Checked before the batch opens, so a null runtime throws with nothing left to close.
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.BeginBuild();
        try
        {
            return BuildInBatch(runtime, camera, scheme);
        }
        finally
        {
            // Runs when building throws as well, so the batch is closed either way and the
            // exception still reaches the caller. Objects created up to that point are not removed
            // here.
            runtime.EndBuild();
        }
    }

    static RaceHud BuildInBatch(Runtime runtime, ChaseCamera? camera, int scheme)
    {
        var root = runtime.CreateObject("RaceHud");
        var canvas = root.AddComponent<Canvas>();
        canvas.SafeAspect = RaceHud.HudAspect;
        canvas.MinimumSize = RaceHud.MinimumSize;
        root.AddComponent<UiRect>().Stretch();
        // Translates the keys authored below when the canvas wakes, hidden schemes included.
        root.AddComponent<UILanguage>();

        // ---- control rig: four schemes and the shared buttons -----------------------------------
        var rigObject = Panel(root, "MobileBtns");
        var panels = new List<GameObject>
        {
            ButtonsScheme(rigObject),
            TiltScheme(rigObject),
            WheelScheme(rigObject),
            JoystickScheme(rigObject),
        };
        var shared = Panel(rigObject, "Shared");
        var corner = Pedals(shared, "SharedPedals");
        var handbrake = HoldButton(corner, "Handbrake", DrivingButtonRole.Handbrake, BottomRight, new(180, 110), new(-250, -250), PlainRim, "Text.Level.Handbrake");
        // Where the race manages it, the button comes alive above 50 km/h: the hint says so while it is off.
        var hint = Label(handbrake.GameObject, "Hint", Middle, new(170, 30), new(0, 38), 22f, "Text.Level.HandbrakeHint");
        hint.GameObject.SetActive(false);
        HoldButton(corner, "Boost", DrivingButtonRole.Boost, BottomRight, new(180, 110), new(-50, -310), BoostRim, "Text.Level.Boost");
        var rig = rigObject.AddComponent<MobileControls>(m =>
        {
            m.schemePanels = panels;
            m.sharedPanel = shared;
            m.Handbrake = handbrake;
            m.controllerType = scheme >= 0 && scheme < MobileControls.SchemeCount ? scheme : 0;
        });

        // ---- dashboard ---------------------------------------------------------------------------
        var dash = Child(root, "Dashboard", BottomCentre, new(720, 300), new(0, -8));
        RaceHud.KeepTo(dash.GetComponent<UiRect>()!, new(0.76f, 0.95f));
        var speedo = Dial(dash, "Speedometer", 280f, new(20, 0), segments: 32);
        var revs = Dial(dash, "RevCounter", 214f, new(-246, 28), segments: 26);
        var speedFigure = Label(speedo.GameObject, "SpeedFigure", new(190, 80), new(0, 54), 72f, "");
        speedFigure.Bold = true;
        var speedLabel = Label(speedo.GameObject, "SpeedLabel", new(200, 38), new(0, 108), 26f, "");
        var gearLabel = Label(revs.GameObject, "GearLabel", new(120, 68), new(0, 48), 54f, "");
        // In the gap at the foot of the scale, where no number or needle comes.
        var thousands = Label(revs.GameObject, "Thousands", new(120, 26), new(0, 88), 20f, "Text.Level.Rpm1000");
        thousands.Color = new Color(1f, 1f, 1f, 0.8f);
        gearLabel.Bold = true;
        gearLabel.Color = new Color(1f, 0.8f, 0.3f);

        var boostTrack = Child(dash, "BoostGauge", Middle, new(42, 186), new(218, 10));
        var track = boostTrack.AddComponent<Image>();
        track.Color = Face;
        track.CornerRadius = 14f;
        track.BorderWidth = 3f;
        track.BorderColor = Edge;
        track.RaycastTarget = false;
        var fillObject = Child(boostTrack, "Fill", Middle, new(28, 172), Vector2.Zero);
        var boostFill = fillObject.AddComponent<Image>();
        boostFill.CornerRadius = 10f;
        boostFill.FillMethod = FillMethod.Vertical;
        boostFill.FillAmount = 0f;
        boostFill.RaycastTarget = false;
        var boostLabel = Label(dash, "BoostLabel", new(160, 36), new(218, 124), 24f, "");

        var dashboard = dash.AddComponent<Dashboard>(d =>
        {
            d.speedLabel = speedLabel;
            d.speedFigure = speedFigure;
            d.gearLabel = gearLabel;
            d.speedometer = speedo;
            d.revCounter = revs;
            d.boostBar = boostFill;
            d.boostLabel = boostLabel;
        });

        // ---- camera button -----------------------------------------------------------------------
        Button? cameraButton = null;
        if (camera != null)
        {
            var go = Child(root, "CameraButton", RightMiddle, new(190, 110), new(-40, 40));
            var place = go.GetComponent<UiRect>()!;
            RaceHud.KeepTo(place, RaceHud.CornerScale);
            // A canvas shorter than it was built for has no height to spare on the right edge between the repair
            // button and the pedals: there the button joins the pause button's corner, left of it.
            canvas.Fitted += c =>
            {
                bool low = c.SafeRect.Height < c.ReferenceResolution.Y - 1f;
                place.AnchorMin = place.AnchorMax = place.Pivot = low ? new(1f, 0f) : RightMiddle;
                place.Offset = low ? new(-230, 30) : new(-40, 40);
            };
            cameraButton = Pad(go, PlainRim);
            Label(go, "Title", new(180, 50), new(0, -20), 36f, "Text.Level.Camera");
            camera.viewLabel = Label(go, "View", new(180, 36), new(0, 28), 24f, "");
            cameraButton.Bind(camera, nameof(ChaseCamera.NextView));
            root.AddComponent<CameraKey>().camera = camera;
        }

        // ---- car panel with the repair button ------------------------------------------------------
        var panelObject = Child(root, "CustomizationPanel", RightMiddle, new(260, 130), new(-40, -150));
        RaceHud.KeepTo(panelObject.GetComponent<UiRect>()!, new(0.85f, 0.78f));
        var repairObject = Child(panelObject, "Repair", new(0.5f, 0f), new(250, 84), Vector2.Zero);
        var repair = Pad(repairObject, new Color(1f, 0.75f, 0.3f, 1f));
        Label(repairObject, "Label", new(240, 70), Vector2.Zero, 40f, "Text.Level.Repair").Bold = true;
        var tipPlate = Child(panelObject, "TipPlate", Middle, new(280, 44), new(0, 44));
        var tipBack = tipPlate.AddComponent<Image>();
        tipBack.Color = Face;
        tipBack.CornerRadius = 12f;
        tipBack.RaycastTarget = false;
        var tip = Label(tipPlate, "Tip", new(266, 36), Vector2.Zero, 24f, "Text.Level.RepairTip");
        tip.Color = Color.White;
        // The word after a repair, on a dark plate in the upper middle, hidden until then.
        var repairedObject = Child(root, "RepairMessage", Middle, new(560, 96), new(0, -250));
        RaceHud.KeepTo(repairedObject.GetComponent<UiRect>()!, new(0.78f));
        var plate = repairedObject.AddComponent<Image>();
        plate.Color = new Color(0.05f, 0.07f, 0.1f, 0.85f);
        plate.CornerRadius = 24f;
        plate.RaycastTarget = false;
        var repaired = Label(repairedObject, "Text", new(520, 80), Vector2.Zero, 44f, "");
        repairedObject.SetActive(false);
        var customization = panelObject.AddComponent<CustomizationPanel>(p =>
        {
            p.RepairButton = repair;
            p.RepairMessage = repairedObject;
            p.RepairMessageText = repaired;
        });
        repair.Bind(customization, nameof(CustomizationPanel.RepairCar));

        return new RaceHud
        {
            Canvas = canvas,
            Controls = rig,
            Handbrake = handbrake,
            Dashboard = dashboard,
            CameraButton = cameraButton,
            CustomizationPanel = customization,
            RepairButton = repair,
            SchemePanels = panels,
        };
    }

    // ---- schemes -----------------------------------------------------------------------------------

    static GameObject ButtonsScheme(GameObject rig)
    {
        var panel = Panel(rig, "Buttons");
        var steer = Steer(panel, "ButtonsSteer", new(430, 230), new(0.8f, 1f));
        var left = HoldButton(steer, "Left", DrivingButtonRole.Left, BottomLeft, new(180, 180), new(50, -50), PlainRim, null);
        HudShapes.Chevron(left.GameObject, left: true, 84f, Color.White);
        var right = HoldButton(steer, "Right", DrivingButtonRole.Right, BottomLeft, new(180, 180), new(250, -50), PlainRim, null);
        HudShapes.Chevron(right.GameObject, left: false, 84f, Color.White);
        SchemePedals(panel, "ButtonsPedals");
        return panel;
    }

    static GameObject TiltScheme(GameObject rig)
    {
        var panel = Panel(rig, "Tilt");
        // The pad takes presses anywhere on the screen, the sides of an ultrawide one included, but is not
        // drawn (alpha below what the renderer draws).
        var padObject = Panel(panel, "Pad");
        padObject.GetComponent<UiRect>()!.FullScreen = true;
        var pad = padObject.AddComponent<Image>();
        pad.Color = new Color(0f, 0f, 0f, 0.0015f);
        var steer = Steer(panel, "TiltSteer", new(420, 188), new(0.8f, 1f));
        var level = Child(steer, "Level", BottomLeft, new(360, 22), new(60, -110));
        var levelTrack = level.AddComponent<Image>();
        levelTrack.Color = Face;
        levelTrack.CornerRadius = 11f;
        levelTrack.BorderWidth = 2f;
        levelTrack.BorderColor = Edge;
        levelTrack.RaycastTarget = false;
        HudShapes.Dot(level, "Centre", 10f, Edge);
        var bubble = HudShapes.Dot(level, "Bubble", 40f, new Color(0.4f, 1f, 0.6f, 0.9f));
        Label(steer, "LevelTitle", BottomLeft, new(360, 48), new(60, -140), 30f, "Text.CarMenu.ControlTilt");
        SchemePedals(panel, "TiltPedals");
        panel.AddComponent<TiltControl>(t => t.levelBubble = bubble.GetComponent<UiRect>());
        return panel;
    }

    static GameObject WheelScheme(GameObject rig)
    {
        var panel = Panel(rig, "SteeringWheel");
        var wheel = Child(Steer(panel, "WheelSteer", new(420, 410), SteerScale), "Wheel", BottomLeft, new(380, 380), new(40, -30));
        var rim = wheel.AddComponent<Image>();
        rim.Color = new Color(0.05f, 0.05f, 0.07f, 0.3f);
        rim.CornerRadius = 190f;
        rim.BorderWidth = 30f;
        rim.BorderColor = new Color(0.92f, 0.92f, 0.95f, 0.75f);
        wheel.AddComponent<SteeringWheelControl>();
        SchemePedals(panel, "WheelPedals");
        return panel;
    }

    static GameObject JoystickScheme(GameObject rig)
    {
        var panel = Panel(rig, "Joystick");
        var stick = Child(Steer(panel, "JoystickSteer", new(390, 380), SteerScale), "Stick", BottomLeft, new(320, 320), new(70, -60));
        var face = stick.AddComponent<Image>();
        face.Color = Face;
        face.CornerRadius = 160f;
        face.BorderWidth = 5f;
        face.BorderColor = Edge;
        var up = Label(stick, "Up", new(160, 40), new(0, -128), 26f, "Text.Level.Gas");
        up.Color = new Color(0.6f, 1f, 0.65f, 0.9f);
        var down = Label(stick, "Down", new(160, 40), new(0, 128), 26f, "Text.Level.Brake");
        down.Color = new Color(1f, 0.6f, 0.55f, 0.9f);
        stick.AddComponent<JoystickControl>();
        return panel;
    }

    static void SchemePedals(GameObject panel, string name)
    {
        var corner = Pedals(panel, name);
        HoldButton(corner, "Brake", DrivingButtonRole.Brake, BottomRight, new(180, 180), new(-250, -50), BrakeRim, "Text.Level.Brake");
        HoldButton(corner, "Gas", DrivingButtonRole.Gas, BottomRight, new(180, 240), new(-50, -50), GasRim, "Text.Level.Gas");
    }

    /// <summary>
    /// The bottom right corner's group: a scheme's pedals and the shared handbrake and boost above them lie in
    /// groups of one size, so they shrink alike.
    /// </summary>
    static GameObject Pedals(GameObject panel, string name) =>
        RaceHud.Cluster(panel, name, BottomRight, PedalsSize, PedalsScale);

    /// <summary>The bottom left corner's group: a scheme's steering, <paramref name="size"/> from the corner.</summary>
    static GameObject Steer(GameObject panel, string name, Vector2 size, Vector2 scale) =>
        RaceHud.Cluster(panel, name, BottomLeft, size, scale);

    // ---- widgets -----------------------------------------------------------------------------------

    static GameObject Panel(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>
    /// The offset is counted from the anchor point inside the parent, so the same numbers mean
    /// another place under another anchor.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(anchor, size, offset);
        return go;
    }

    /// <summary>A rounded dark button face on the object with a rim of <paramref name="rim"/>.</summary>
    static Button Pad(GameObject go, Color rim)
    {
        var image = go.AddComponent<Image>();
        image.Color = Pane;
        image.CornerRadius = 26f;
        image.BorderWidth = 5f;
        image.BorderColor = rim;
        var button = go.AddComponent<Button>();
        // The held look is the driving button's own (a face of the rim's colour, a little larger); taps light up.
        button.HighlightedColor = Color.White;
        // Components above 1 brighten the face; white would leave one as dark as Pane looking the
        // same. HoldButton sets this back to white, so the brighter press remains on the camera
        // and repair buttons.
        button.PressedColor = new Color(1.8f, 1.8f, 1.8f, 1f);
        return button;
    }

    /// <summary>
    /// Makes a button that acts for as long as it is held. Pad gives the look, then the click sound
    /// and press tint are taken off because DrivingButton shows the held state itself.
    /// </summary>
    static Button HoldButton(GameObject parent, string name, DrivingButtonRole role, Vector2 anchor, Vector2 size,
        Vector2 offset, Color colour, string? labelKey)
    {
        var go = Child(parent, name, anchor, size, offset);
        var button = Pad(go, colour);
        button.ClickSound = false;
        button.PressedColor = Color.White;
        // A null key means no label object at all; the caller draws its own sign on the returned
        // button's object.
        if (labelKey != null)
        {
            // The label is 14 narrower than the button, so a width of 180 leaves 166 and the text
            // keeps clear of the 5-wide rim on both sides.
            var label = Label(go, "Label", new(size.X - 14, 64), Vector2.Zero, 44f, labelKey);
            label.Bold = true;
        }
        go.AddComponent<DrivingButton>(b =>
        {
            b.role = role;
            // Three quarters of the rim colour, nearly opaque: the gas rim (0.35, 0.95, 0.45)
            // gives about (0.26, 0.71, 0.34).
            b.heldColor = new Color(colour.R * 0.75f, colour.G * 0.75f, colour.B * 0.75f, 0.95f);
        });
        return button;
    }

    static DialGauge Dial(GameObject parent, string name, float size, Vector2 offset, int segments)
    {
        var go = Child(parent, name, Middle, new(size, size), offset);
        var face = go.AddComponent<Image>();
        face.Color = Face;
        // Half the side makes the face round at any size: 280 gives 140 and 214 gives 107.
        face.CornerRadius = size * 0.5f;
        face.BorderWidth = 4f;
        face.BorderColor = new Color(1f, 1f, 1f, 0.35f);
        face.RaycastTarget = false;
        return go.AddComponent<DialGauge>(g => g.segmentCount = segments);
    }

    /// <summary>
    /// Shorthand for text placed from the middle of its parent, as on buttons and dials.
    /// </summary>
    static Text Label(GameObject parent, string name, Vector2 size, Vector2 offset, float fontSize, string key) =>
        Label(parent, name, Middle, size, offset, fontSize, key);

    static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, string key)
    {
        var go = Child(parent, name, anchor, size, offset);
        var text = go.AddComponent<Text>();
        text.Content = key;
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        // Translations differ in length, so the text stays on one line and is fitted to its box
        // instead of wrapping out of it.
        text.Wrap = false;
        text.BestFit = true;
        return text;
    }
}
