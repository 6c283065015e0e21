using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.Game.Replays;

/// <summary>The replay's time bar: pressed or dragged, it moves the replay to that point.</summary>
public class ScrubBar : Component, IPointerHandler
{
    public ReplayViewer? viewer;

    public void OnPointerDown(PointerEvent e) => Seek(e);
    public void OnDrag(PointerEvent e) => Seek(e);
    public void OnPointerUp(PointerEvent e) { }

    void Seek(in PointerEvent e)
    {
        var r = e.TargetRect;
        if (viewer == null || !(r.Width > 0f)) return;
        viewer.SeekFraction(Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f));
    }
}
