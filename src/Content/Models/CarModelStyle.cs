using Racing.Engine.Rendering;

namespace Racing.Content.Models;

public enum CarBodyStyle
{
    Hatchback,
    Saloon,
    Estate,
    Coupe,
    Roadster,
    SportsCar,
    Supercar,
    MuscleCar,
    Suv,
    Pickup,
    Van,
    RallyCar,
    Classic,
    OpenWheeler,
}

public enum SpoilerKind { None, Lip, Wing, HighWing, Roof }

/// <summary>
/// The parameters a car model is built from. Lengths are metres; positions along the car
/// (<see cref="WindscreenBase"/> and the like) are fractions of the length, 0 at the nose, 1 at the tail.
/// A value-equal style builds the same meshes, so the factory caches by style.
/// </summary>
public sealed record CarModelStyle
{
    public string Name { get; init; } = "Car";
    public CarBodyStyle BodyStyle { get; init; } = CarBodyStyle.Saloon;

    /// <summary>Paint the car leaves the factory with (RGB 0..1).</summary>
    public Color FactoryColor { get; init; } = new(0.8f, 0.1f, 0.1f);

    // ---- size --------------------------------------------------------------------------------
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.78f;
    /// <summary>Top of the roof above the ground.</summary>
    public float Height { get; init; } = 1.42f;
    public float Wheelbase { get; init; } = 2.65f;
    /// <summary>From the nose to the front axle.</summary>
    public float FrontOverhang { get; init; } = 0.88f;
    public float GroundClearance { get; init; } = 0.16f;
    public float WheelRadius { get; init; } = 0.32f;
    public float WheelWidth { get; init; } = 0.22f;
    /// <summary>How far the tyre's outer face sits inside the body side.</summary>
    public float WheelInset { get; init; } = 0.03f;

    // ---- side profile (heights above the ground) ------------------------------------------------
    /// <summary>Top of the bonnet just behind the nose.</summary>
    public float NoseHeight { get; init; } = 0.72f;
    /// <summary>How much lower the very tip of the nose is than <see cref="NoseHeight"/>.</summary>
    public float NoseDrop { get; init; } = 0.08f;
    /// <summary>Bonnet height at the windscreen base.</summary>
    public float CowlHeight { get; init; } = 0.9f;
    /// <summary>Window sill at the rear end of the cabin (the belt line rises from the cowl to here).</summary>
    public float BeltHeight { get; init; } = 0.95f;
    /// <summary>Top of the tail just before it rounds off.</summary>
    public float TailHeight { get; init; } = 0.92f;
    public float TailDrop { get; init; } = 0.06f;
    /// <summary>Bottom edge of the rear window when the cabin ends in a hatch; 0 lets it meet the boot lid.</summary>
    public float RearWindowBottom { get; init; }

    // ---- cabin (fractions of the length) ------------------------------------------------------
    public float WindscreenBase { get; init; } = 0.34f;
    public float WindscreenTop { get; init; } = 0.47f;
    public float RoofEnd { get; init; } = 0.70f;
    public float RearWindowBase { get; init; } = 0.82f;
    /// <summary>Where the side glass ends (fraction of length); 0 puts it a little ahead of the rear window base.</summary>
    public float SideWindowEnd { get; init; }
    /// <summary>Roof width as a share of the body width (tumblehome).</summary>
    public float RoofWidth { get; init; } = 0.78f;

    // ---- plan view ----------------------------------------------------------------------------
    /// <summary>Width of the very nose as a share of the body width.</summary>
    public float NoseTaper { get; init; } = 0.86f;
    public float TailTaper { get; init; } = 0.92f;
    /// <summary>Length of the rounded-off nose.</summary>
    public float NoseRound { get; init; } = 0.28f;
    public float TailRound { get; init; } = 0.16f;

    // ---- details ------------------------------------------------------------------------------
    public int Doors { get; init; } = 4;
    public SpoilerKind Spoiler { get; init; }
    public bool BonnetScoop { get; init; }
    public bool RoofRails { get; init; }
    public bool RoofLights { get; init; }
    public bool BullBar { get; init; }
    public bool MudFlaps { get; init; }
    /// <summary>Bright bumpers and grille instead of dark plastic.</summary>
    public bool ChromeTrim { get; init; }
    public bool RoundHeadlights { get; init; }
    public int Exhausts { get; init; } = 1;
    /// <summary>Pickup: an open load bed from the cab's back (<see cref="RearWindowBase"/>) to the tail.</summary>
    public bool OpenBed { get; init; }
    /// <summary>Roadster: no roof, a low windscreen and a cockpit.</summary>
    public bool OpenTop { get; init; }
    public bool SideSkirts { get; init; } = true;
    public float BumperHeight { get; init; } = 0.2f;
}
