using System.Globalization;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Menus;

/// <summary>Loads the stored gold when its scene starts and shows the amount every frame.</summary>
public sealed class GoldDisplay : Component
{
    public Text? GoldTxt;
    float _shown = float.NaN;

    protected override void Awake() => Wallet.Load();

    protected override void Update()
    {
        if (GoldTxt == null || MenuManager.GoldAmount.Equals(_shown)) return;
        _shown = MenuManager.GoldAmount;
        GoldTxt.Content = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
