using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls;
using Racing.Game.Garage;
using Racing.Game.Hud;

namespace Racing.Content.Scenes;

/// <summary>What <see cref="RaceHudBuilder"/> made, for the scene that places the rest of its race screen.</summary>
public sealed class RaceHud
{
    /// <summary>
    /// The "HUD width": the widest shape the race's controls and read-outs spread over. On a wider monitor
    /// they keep to the middle, where the player looks, instead of the far corners.
    /// </summary>
    public const float HudAspect = 21f / 9f;

    /// <summary>The smallest canvas both race canvases hold at: the interface scale grows them down to it.</summary>
    public static Vector2 MinimumSize => UiKit.SmallestCanvas;

    /// <summary>
    /// The room of a group that is drawn at <paramref name="scale"/> of its built size (across, down) on the
    /// smallest canvas. Groups given the same scale shrink alike, so groups that meet on one canvas, or on the
    /// two race canvases, keep apart as they were built.
    /// </summary>
    public static Vector2 Room(Vector2 size, Vector2 scale) => size * scale / MinimumSize;

    /// <summary>Gives a fixed-size widget the room in which it is drawn at <paramref name="scale"/> on the smallest canvas.</summary>
    public static UiRect KeepTo(UiRect rect, Vector2 scale)
    {
        rect.Room = Room(rect.Size, scale);
        return rect;
    }

    /// <summary>A group (<see cref="UiKit.Cluster"/>) drawn at <paramref name="scale"/> of its size on the smallest canvas.</summary>
    public static GameObject Cluster(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 scale) =>
        UiKit.Cluster(parent, name, anchor, size, Room(size, scale));

    /// <summary>The top right corner of the race panels (pause, reset, gas cut), which the view button joins on a short canvas.</summary>
    public static readonly Vector2 CornerSize = new(420, 234);

    /// <summary>How large the top right corner is drawn on the smallest canvas.</summary>
    public static readonly Vector2 CornerScale = new(0.78f);

    public required Canvas Canvas { get; init; }
    public required MobileControls Controls { get; init; }

    /// <summary>The race's handbrake button (the race controller's <c>Handbrake</c>).</summary>
    public required Button Handbrake { get; init; }

    public required Dashboard Dashboard { get; init; }

    /// <summary>Steps the race camera's view; null when no camera was given.</summary>
    public Button? CameraButton { get; init; }

    public required CustomizationPanel CustomizationPanel { get; init; }
    public required Button RepairButton { get; init; }

    /// <summary>The scheme panels by scheme number, as the control rig switches them.</summary>
    public required IReadOnlyList<GameObject> SchemePanels { get; init; }
}
