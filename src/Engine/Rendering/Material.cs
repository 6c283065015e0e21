namespace Racing.Engine.Rendering;

/// <summary>
/// Surface look of a renderer: shader name, base colour, metallic (drawn as a glossier highlight),
/// optional picture. Renderers share a material until one asks for its own instance.
/// </summary>
public sealed class Material
{
    public const string StandardShader = "Standard";

    public Material(string name, Color baseColor, float metallic = 0f)
    {
        Name = name;
        BaseColor = baseColor;
        Metallic = metallic;
    }

    public string Name { get; set; }
    public string Shader { get; set; } = StandardShader;
    public Color BaseColor { get; set; }
    public float Metallic { get; set; }
    public float Smoothness { get; set; } = 0.5f;
    public Texture? Texture { get; set; }

    /// <summary>Light the surface gives off by itself (lamps, tail lights); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without lighting (sky, markers, UI-like billboards).</summary>
    public bool Unlit { get; set; }

    public bool Transparent => BaseColor.A < 0.999f;

    /// <summary>Whether vertex colours multiply the base colour.</summary>
    public bool UseVertexColors { get; set; } = true;

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name != null) m.Name = name;
        return m;
    }

    public override string ToString() => Name;
}
