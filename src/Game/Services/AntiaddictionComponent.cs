using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Game.Services;

/// <summary>
/// Stand-in for identity verification and play-time limits. It keeps a loading panel, a full-screen dim
/// layer above every other canvas, hidden until asked for; the game only ever hides it.
/// </summary>
public sealed class AntiaddictionComponent : ComponentBase
{
    public const string LoadingPanelName = "AntiaddictionLoadingPanel";

    GameObject? m_LoadingPanel;

    public GameObject? LoadingPanel => m_LoadingPanel;

    public bool IsLoadingPanelShown => m_LoadingPanel is { IsDestroyed: false, ActiveSelf: true };

    protected override void Awake()
    {
        base.Awake();
        var panel = Runtime.CreateObject(LoadingPanelName);
        panel.AddComponent<Canvas>().SortOrder = 1000;
        var dim = panel.CreateChild("Dim");
        dim.AddComponent<UiRect>().Stretch();
        // Opaque to touches while shown, so nothing beneath it can be pressed.
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        panel.SetActive(false);
        Runtime.DontDestroyOnLoad(panel);
        m_LoadingPanel = panel;
    }

    public void ShowLoadingPanel(bool show)
    {
        if (m_LoadingPanel == null || m_LoadingPanel.IsDestroyed) return;
        m_LoadingPanel.SetActive(show);
    }

    protected override void OnDestroy()
    {
        if (m_LoadingPanel is { IsDestroyed: false }) Runtime.Destroy(m_LoadingPanel);
        base.OnDestroy();
    }
}
