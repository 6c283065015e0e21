using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>The notice screen: counts the time it has been shown, then moves on to the splash scene.</summary>
public sealed class Advice : Component
{
    public float t;
    public float disapperTime = 3f;
    bool _leaving;

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (t > disapperTime && !_leaving)
        {
            _leaving = true; // one request; the switch happens at the end of this frame
            Runtime.Scenes.LoadScene("Splash");
        }
    }
}
