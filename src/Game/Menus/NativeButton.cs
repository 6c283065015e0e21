using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.Game.Menus;

/// <summary>Registers an (empty) native-advert click listener on the button of its own object.</summary>
public sealed class NativeButton : Component
{
    public Button? nativeBtn;
    Action? _listener;

    protected override void Start()
    {
        nativeBtn = GetComponent<Button>();
        if (nativeBtn == null) return;
        _listener = ShowNativeAd;
        nativeBtn.AddListener(_listener);
    }

    protected override void OnDestroy()
    {
        if (nativeBtn != null && _listener != null) nativeBtn.RemoveListener(_listener);
    }

    /// <summary>Requests no native advert.</summary>
    public void ShowNativeAd() { }
}
