/*
 * Builds the garage's replay controls and wires them to one ReplayShelf, which is added to the
 * logic object and returned. Build makes the opening button, the ghost stepper and the modal list,
 * and stores in the shelf the panel, texts and rows it works on; Row makes one line of the list.
 * The rows are made once and reused for every page, so a row's buttons pass its place on the page
 * and know nothing of a particular replay. Handlers are bound by method name with nameof, so they
 * must stay methods of ReplayShelf.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Garage;

namespace Racing.Content.Scenes;

/// <summary>
/// The garage's replays: the "Replays" button beside the car, the list panel (a page of rows: set-up, car and
/// date, time, best mark, watch, race against, delete), and the ghost switch in the race set-up card.
/// </summary>
public static class GarageReplays
{
    /// <summary>
    /// Bounded by the card's height: row 6 starts at 122 + 6 * 96 = 698 and ends at 784, above the
    /// page buttons, whose tops are at 960 - 34 - 90 = 836.
    /// </summary>
    public const int RowsPerPage = 7;
    const float RowStep = 96f;

    /// <param name="lockBadges">The set-up card's lock badges: they stand where the ghost switch does, which gives way to them.</param>
    public static ReplayShelf Build(GameObject canvas, GameObject logic, GameObject carInfo, GameObject setupCard, IEnumerable<GameObject?> lockBadges)
    {
        var shelf = logic.AddComponent<ReplayShelf>();
        // under the top bar's right group, and as large as it
        var open = UiKit.Button(carInfo, "ReplaysButton", "Text.Replay.OpenList", UiKit.TopRight, new Vector2(240, 84), new Vector2(-40, 140),
            shelf, nameof(ReplayShelf.Open), style: ButtonStyle.Secondary, fontSize: 36);
        // The button's own width as a share of the bar's row; the 240 here repeats the size given
        // above and must change with it.
        open.GetComponent<UiRect>()!.Room = new Vector2(240 / GarageScene.BarRow, 0);
        shelf.ghostText = GarageScene.Stepper(setupCard, "Ghost", "Text.Setup.Ghost", 728, shelf,
            nameof(ReplayShelf.GhostPrevious), nameof(ReplayShelf.GhostNext), out _, out _);
        // Looked up by the name given to the stepper just above, so the stepper must be built
        // first and both names must match.
        shelf.ghostRow = setupCard.Transform.Find("Ghost")!.GameObject;
        // A set-up card may have places without a badge; null entries are skipped so that the
        // shelf's list holds real objects only.
        foreach (var badge in lockBadges)
            if (badge != null) shelf.ghostRowCoveredBy.Add(badge);

        var (panel, card) = UiKit.Modal(canvas, "ReplaysPanel", "Text.Replay.ListTitle", new Vector2(1560, 960), UiKit.LargeModalRoom);
        shelf.panel = panel;
        // Added in order, so that shelf.rows[i] is the row whose buttons pass i.
        for (int i = 0; i < RowsPerPage; i++) shelf.rows.Add(Row(card, i, shelf));
        shelf.emptyText = UiKit.Label(card, "Empty", "Text.Replay.Empty", 40, UiKit.Center, new Vector2(1200, 100), color: UiKit.TextMuted).GameObject;
        UiKit.Button(card, "PreviousPage", "Text.Replay.PreviousPage", UiKit.BottomLeft, new Vector2(220, 90), new Vector2(40, -34),
            shelf, nameof(ReplayShelf.PreviousPage), style: ButtonStyle.Secondary, fontSize: 34);
        // Fits between the two page buttons: they cover 40 to 260 and 420 to 640, the text 270 to
        // 410. It is built empty, for the shelf to write.
        shelf.pageText = UiKit.Label(card, "Page", "", 36, UiKit.BottomLeft, new Vector2(140, 90), new Vector2(270, -34), color: UiKit.TextMuted);
        UiKit.Button(card, "NextPage", "Text.Replay.NextPage", UiKit.BottomLeft, new Vector2(220, 90), new Vector2(420, -34),
            shelf, nameof(ReplayShelf.NextPage), style: ButtonStyle.Secondary, fontSize: 34);
        var close = UiKit.Button(card, "CloseReplays", "Text.Common.Close", UiKit.BottomRight, new Vector2(300, 90), new Vector2(-40, -34),
            shelf, nameof(ReplayShelf.Close), style: ButtonStyle.Secondary);
        close.IsCancel = true;
        return shelf;
    }

    /// <summary>
    /// Makes one hidden row with empty texts and returns the parts the shelf needs to fill it. The
    /// index i sets its height, its shade and the argument of its three buttons.
    /// </summary>
    static ReplayShelfRow Row(GameObject card, int i, ReplayShelf shelf)
    {
        // Rows are 86 high and 96 apart, which leaves a gap of 10; even rows are tinted a little
        // stronger, so neighbours can be told apart.
        var row = UiKit.Panel(card, $"Row{i}", UiKit.TopLeft, new Vector2(1480, 86), new Vector2(40, 122 + i * RowStep),
            new Color(1, 1, 1, i % 2 == 0 ? 0.07f : 0.03f), 14);
        row.GetComponent<Image>()!.RaycastTarget = false;
        var title = UiKit.Label(row, "Title", "", 32, UiKit.TopLeft, new Vector2(640, 44), new Vector2(24, 4), TextAnchor.MiddleLeft, bold: true);
        var detail = UiKit.Label(row, "Detail", "", 26, UiKit.BottomLeft, new Vector2(640, 38), new Vector2(24, -4), TextAnchor.MiddleLeft, UiKit.TextMuted);
        title.BestFit = detail.BestFit = true;
        title.Wrap = detail.Wrap = false;
        var time = UiKit.Label(row, "Time", "", 40, UiKit.Left, new Vector2(230, 80), new Vector2(680, 0), color: UiKit.Gold, bold: true);
        var best = UiKit.Panel(row, "Best", UiKit.Left, new Vector2(100, 48), new Vector2(920, 0), UiKit.Gold, 24);
        best.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(best, "Label", "Text.Replay.Best", 28, UiKit.Center, new Vector2(96, 44), color: new Color(0.1f, 0.08f, 0.02f), bold: true);
        // The argument is the row's place on the page, 0 to 6. Across the 1480 wide row, the
        // buttons cover 1040 to 1180, 1190 to 1350 and 1360 to 1470, so a wider one needs the
        // others moved.
        var watch = UiKit.Button(row, "Watch", "Text.Replay.Watch", UiKit.Left, new Vector2(140, 70), new Vector2(1040, 0),
            shelf, nameof(ReplayShelf.Watch), argument: i, fontSize: 30);
        var race = UiKit.Button(row, "RaceAgainst", "Text.Replay.RaceAgainst", UiKit.Left, new Vector2(160, 70), new Vector2(1190, 0),
            shelf, nameof(ReplayShelf.RaceAgainst), argument: i, style: ButtonStyle.Secondary, fontSize: 30);
        var delete = UiKit.Button(row, "Delete", "Text.Replay.Delete", UiKit.Left, new Vector2(110, 70), new Vector2(1360, 0),
            shelf, nameof(ReplayShelf.Delete), argument: i, style: ButtonStyle.Danger, fontSize: 30);
        // The widths are fixed while the words change with the language, so the labels shrink to
        // fit.
        foreach (var b in new[] { watch, race, delete }) b.GetComponentInChildren<Text>(includeInactive: true)!.BestFit = true;
        row.SetActive(false);
        return new ReplayShelfRow
        {
            Root = row, Title = title, Detail = detail, Time = time, BestMark = best,
            Watch = watch.GameObject, RaceAgainst = race.GameObject, Delete = delete.GameObject,
        };
    }
}
