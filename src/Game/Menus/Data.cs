using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Menus;

/// <summary>Erases all stored progress when its scene starts, if the scene says so.</summary>
public sealed class Data : Component
{
    public bool isEmptyData;

    protected override void Start()
    {
        if (isEmptyData) ProgressStore.DeleteAll();
    }
}
