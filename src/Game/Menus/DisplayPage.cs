using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Menus;

/// <summary>
/// Handlers of the settings' "显示 / Display" page: each row steps one display setting, which is stored and
/// applied at once (the window by the desktop host, the interface scale by the next layout, the field of
/// view by the next race camera). The value texts are the page's; the arrows do nothing at either end. An
/// interface scale larger than the window's layout allows is shown with the largest that applies, kept up
/// to date by every layout (a window resized, moved to another monitor).
/// </summary>
public sealed class DisplayPage : Component
{
    public Text? windowModeValue, resolutionValue, vsyncValue, frameCapValue, interfaceScaleValue, fieldOfViewValue;

    static readonly string[] ModeKeys = ["Text.Display.Windowed", "Text.Display.Borderless", "Text.Display.Fullscreen"];

    DisplaySettings Display => Runtime.Display;

    Canvas? _canvas;
    (int Chosen, int Largest) _scaleShown;

    protected override void OnEnable()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (_canvas != null) _canvas.Fitted += OnFitted;
        _scaleShown = default;
        Show();
    }

    protected override void OnDisable()
    {
        if (_canvas != null) _canvas.Fitted -= OnFitted;
        _canvas = null;
    }

    void OnFitted(Canvas canvas) => ShowInterfaceScale();

    public void PreviousWindowMode() => Step(() => Display.SetWindowMode((WindowMode)Math.Max(0, (int)Display.WindowMode - 1)));
    public void NextWindowMode() => Step(() => Display.SetWindowMode((WindowMode)Math.Min(ModeKeys.Length - 1, (int)Display.WindowMode + 1)));

    public void PreviousResolution() => Step(() => StepResolution(-1));
    public void NextResolution() => Step(() => StepResolution(+1));

    public void ToggleVSync() => Step(() => Display.SetVSync(!Display.VSync));

    public void PreviousFrameCap() => Step(() => Display.SetFrameCap(Neighbour(DisplaySettings.FrameCaps, Display.FrameCap, -1)));
    public void NextFrameCap() => Step(() => Display.SetFrameCap(Neighbour(DisplaySettings.FrameCaps, Display.FrameCap, +1)));

    public void SmallerInterface() => Step(() => Display.SetInterfaceScale(Neighbour(DisplaySettings.InterfaceScales, Display.InterfaceScale, -1)));
    public void LargerInterface() => Step(() => Display.SetInterfaceScale(Neighbour(DisplaySettings.InterfaceScales, Display.InterfaceScale, +1)));

    public void NarrowerView() => Step(() => Display.SetFieldOfView(Display.FieldOfView - DisplaySettings.FieldOfViewStep));
    public void WiderView() => Step(() => Display.SetFieldOfView(Display.FieldOfView + DisplaySettings.FieldOfViewStep));

    void Step(Action change)
    {
        change();
        Show();
    }

    /// <summary>The size shown: the chosen one, or the window's own until one is chosen.</summary>
    PixelSize CurrentSize =>
        Display.Resolution.IsEmpty ? new PixelSize((int)Runtime.Input.ScreenSize.X, (int)Runtime.Input.ScreenSize.Y) : Display.Resolution;

    /// <summary>The next listed size up or down from the current one, which need not be listed (a window dragged larger).</summary>
    void StepResolution(int direction)
    {
        var sizes = Display.Sizes;
        var current = CurrentSize;
        PixelSize? pick = null;
        for (int k = 0; k < sizes.Count; k++)
        {
            var s = sizes[direction > 0 ? k : sizes.Count - 1 - k];
            if (Math.Sign(Order(s, current)) == Math.Sign(direction))
            {
                pick = s;
                break;
            }
        }
        if (pick is { } size) Display.SetResolution(size);
    }

    static int Order(PixelSize a, PixelSize b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height);

    static int Neighbour(IReadOnlyList<int> choices, int current, int direction)
    {
        int i = -1;
        for (int k = 0; k < choices.Count; k++)
            if (choices[k] == current) i = k;
        int next = i < 0 ? 0 : Math.Clamp(i + direction, 0, choices.Count - 1);
        return choices[next];
    }

    void Show()
    {
        Set(windowModeValue, Helper.GetString(ModeKeys[(int)Display.WindowMode]));
        Set(resolutionValue, CurrentSize.ToString());
        Set(vsyncValue, Helper.GetString(Display.VSync ? "Text.Display.On" : "Text.Display.Off"));
        Set(frameCapValue, Display.FrameCap == 0 ? Helper.GetString("Text.Display.Unlimited") : Display.FrameCap.ToString(CultureInfo.InvariantCulture));
        ShowInterfaceScale();
        Set(fieldOfViewValue, Display.FieldOfView.ToString(CultureInfo.InvariantCulture) + "°");
    }

    /// <summary>Rewritten only when the choice or the window's limit changes: layouts run every frame.</summary>
    void ShowInterfaceScale()
    {
        int chosen = Display.InterfaceScale;
        int largest = (int)MathF.Round((_canvas?.LargestInterfaceScale ?? 1f) * 100f);
        if (_scaleShown == (chosen, largest)) return;
        _scaleShown = (chosen, largest);
        Set(interfaceScaleValue, chosen <= largest ? Percent(chosen)
            : string.Format(CultureInfo.InvariantCulture, Helper.GetString("Text.Display.ScaleLimited"), Percent(chosen), Percent(largest)));
    }

    static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    static void Set(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }
}
