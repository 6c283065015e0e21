namespace Racing.Engine.Rendering;

/// <summary>Named graphics quality levels; the renderer maps each level to real differences.</summary>
public sealed class QualitySettings
{
    public IReadOnlyList<string> Names { get; } = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public int Level { get; private set; } = 3;

    /// <summary>Whether the last change asked for expensive changes (shadow maps, scenery) to apply now.</summary>
    public bool ExpensiveChangesApplied { get; private set; }

    public event Action<int>? Changed;

    /// <summary>Sets the level; out-of-range values are limited to the list.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        Level = Math.Clamp(index, 0, Names.Count - 1);
        ExpensiveChangesApplied = applyExpensiveChanges;
        Changed?.Invoke(Level);
    }

    public bool Shadows => Level >= 3;
    public bool DenseScenery => Level >= 2;
}
