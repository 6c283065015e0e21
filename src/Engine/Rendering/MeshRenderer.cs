namespace Racing.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    Material? _instance;

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of the shared material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_instance == null && SharedMaterial != null)
            {
                _instance = SharedMaterial.Clone(SharedMaterial.Name + " (Instance)");
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            _instance = value;
            SharedMaterial = value;
        }
    }

    public bool HasOwnMaterial => _instance != null;

    public bool CastShadows { get; set; } = true;

    /// <summary>Beyond this distance from the camera the renderer is skipped (0: never).</summary>
    public float CullDistance { get; set; }

    /// <summary>Lowest quality level on which this renderer is drawn (scenery density).</summary>
    public int MinQualityLevel { get; set; }

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
