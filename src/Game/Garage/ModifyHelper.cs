using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Garage;

/// <summary>Grants cars 1 to 14 when its scene starts (car 0 is free and needs no key).</summary>
public sealed class ModifyHelper : Component
{
    protected override void Start()
    {
        for (int i = 1; i <= 14; i++)
        {
            var key = ProgressStore.Keys.Car(i);
            if (!ProgressStore.HasKey(key)) ProgressStore.SetString(key, key);
        }
    }
}
