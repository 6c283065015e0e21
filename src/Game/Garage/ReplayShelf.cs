using System.Globalization;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Replays;

namespace Racing.Game.Garage;

/// <summary>One row of the garage's replay list, as the scene builds it.</summary>
public sealed class ReplayShelfRow
{
    public required GameObject Root { get; init; }
    public required Text Title { get; init; }
    public required Text Detail { get; init; }
    public required Text Time { get; init; }
    public required GameObject BestMark { get; init; }
    public required GameObject Watch { get; init; }
    public required GameObject RaceAgainst { get; init; }
    public required GameObject Delete { get; init; }
}

/// <summary>
/// The garage's replays: the list of kept runs (track, car, time, date; the best of a set-up marked), each to
/// watch, race against as the ghost, or delete, a page at a time; files that cannot be read are listed with the
/// reason and left alone. Also the race set-up's ghost switch (off, best run), kept in the preference store.
/// </summary>
public class ReplayShelf : Component
{
    public GameObject? panel;
    public List<ReplayShelfRow> rows = new();
    public Text? pageText;
    public GameObject? emptyText;
    public Text? ghostText;

    /// <summary>The ghost switch's row, and the lock badges that take its place in the card while shown.</summary>
    public GameObject? ghostRow;
    public List<GameObject> ghostRowCoveredBy = new();

    /// <summary>The folder listed; the data folder's when the scene does not set another.</summary>
    public ReplayLibrary? Library;

    List<ReplayEntry> _entries = new();
    readonly HashSet<string> _bests = new(StringComparer.Ordinal);
    int _page;

    public IReadOnlyList<ReplayEntry> Entries => _entries;
    public int Page => _page;
    int Pages => Math.Max(1, (_entries.Count + rows.Count - 1) / Math.Max(1, rows.Count));

    ReplayLibrary? Shelf => Library ??= ReplayLibrary.ForRuntime(Runtime);

    protected override void Start() => ShowGhost();

    protected override void Update()
    {
        if (ghostRow == null) return;
        bool covered = false;
        foreach (var badge in ghostRowCoveredBy) covered |= badge.ActiveInHierarchy;
        if (ghostRow.ActiveSelf == covered) ghostRow.SetActive(!covered);
    }

    // ---- the list ----------------------------------------------------------------------------------

    public void Open()
    {
        Refresh();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    void Refresh()
    {
        _entries = Shelf?.List() ?? new List<ReplayEntry>();
        _bests.Clear();
        foreach (var key in _entries.Select(e => e.Header?.BestKey).Where(k => k != null).Distinct())
            if (ReplayLibrary.BestFor(key!, _entries) is { } best) _bests.Add(best.Path);
        ShowPage(_page);
    }

    void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, Pages - 1);
        emptyText?.SetActive(_entries.Count == 0);
        if (pageText != null) pageText.Content = $"{_page + 1}/{Pages}";
        for (int i = 0; i < rows.Count; i++)
        {
            int index = _page * rows.Count + i;
            var row = rows[i];
            if (index >= _entries.Count)
            {
                row.Root.SetActive(false);
                continue;
            }
            row.Root.SetActive(true);
            Describe(row, _entries[index]);
        }
    }

    void Describe(ReplayShelfRow row, ReplayEntry entry)
    {
        var h = entry.Header;
        if (h == null)
        {
            row.Title.Content = entry.FileName;
            row.Detail.Content = Helper.GetString("Text.Replay.Unreadable") + ": " + Helper.GetString("Text.Replay.Problem" + entry.Problem);
            row.Time.Content = "";
            row.BestMark.SetActive(false);
            row.Watch.SetActive(false);
            row.RaceAgainst.SetActive(false);
            // Kept until the player says otherwise (a newer game may read it), but the player may clear it away.
            row.Delete.SetActive(true);
            return;
        }
        row.Title.Content = SetUpName(h);
        var player = h.PlayerIndex >= 0 ? h.Cars[h.PlayerIndex] : null;
        string car = player != null ? Helper.GetString("Text.Car.Name" + player.CatalogueId.ToString(CultureInfo.InvariantCulture)) : "";
        row.Detail.Content = car + "   " + h.Date.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        row.Time.Content = h.Completed ? TimeText.Format(h.PlayerTime) : "--:--:--";
        row.BestMark.SetActive(_bests.Contains(entry.Path));
        row.Watch.SetActive(true);
        row.RaceAgainst.SetActive(h.Mode == 0 && h.Completed);
        row.Delete.SetActive(true);
    }

    /// <summary>"Mountain Valley · Night · 3 laps" for a race; the mode and the map otherwise.</summary>
    public static string SetUpName(ReplayHeader h)
    {
        string scene = h.Scene;
        int level = scene.Length == 6 && scene.StartsWith("Level", StringComparison.Ordinal) && char.IsAsciiDigit(scene[5]) ? scene[5] - '0' : -1;
        string track = level is >= 0 and < 6 ? Helper.GetString(MenuManager.TrackNameKeys[level / 2])
            : scene.StartsWith("ProvingGround", StringComparison.Ordinal) ? Helper.GetString("Text.Replay.ProvingGround")
            : Helper.GetString("Text.Replay.OpenMap");
        string time = Helper.GetString(h.DayMode == 1 || scene.EndsWith("Night", StringComparison.Ordinal) || level % 2 == 1 ? "Text.CarMenu.NIGHT" : "Text.CarMenu.DAY");
        if (h.Mode != 0) return Helper.GetString(MenuManager.ModeKeys[Math.Clamp(h.Mode, 0, 3)]) + " · " + track;
        return track + " · " + time + " · " + Helper.GetString("Text.CarMenu.Laps") + " " + h.Laps.ToString(CultureInfo.InvariantCulture);
    }

    ReplayEntry? EntryOf(int row)
    {
        int index = _page * rows.Count + row;
        return row >= 0 && index >= 0 && index < _entries.Count ? _entries[index] : null;
    }

    // ---- a row's buttons ---------------------------------------------------------------------------

    public void Watch(int row)
    {
        if (EntryOf(row) is not { Header: not null } entry || Shelf?.Load(entry) is not { } replay) return;
        var h = replay.Header;
        MenuManager.PlayModeNum = h.Mode;
        MenuManager.LapsNum = h.Laps;
        MenuManager.DayModeNum = h.DayMode;
        ReplaySession.Watching = replay;
        Runtime.Scenes.LoadScene(h.Scene);
    }

    /// <summary>The same set-up again with the selected car, this run driving as the ghost.</summary>
    public void RaceAgainst(int row)
    {
        if (EntryOf(row) is not { Header: { Mode: 0, Completed: true } h } entry) return;
        MenuManager.PlayModeNum = 0;
        MenuManager.LevelNum = h.Track;
        MenuManager.DayModeNum = h.DayMode;
        MenuManager.LapsNum = h.Laps;
        if (h.Scene.Length == 6 && char.IsAsciiDigit(h.Scene[5])) MenuManager.LevelNumMode = h.Scene[5] - '0';
        RaceState.bestTime = RaceState.StoredBestTime();
        ReplaySession.GhostFile = entry.Path;
        Runtime.Scenes.LoadScene(h.Scene);
    }

    public void Delete(int row)
    {
        if (EntryOf(row) is not { } entry) return;
        Shelf?.Delete(entry);
        Refresh();
    }

    // ---- the ghost switch ----------------------------------------------------------------------------

    public void GhostNext() => SetGhost(1 - Runtime.Prefs.GetInt(ReplaySession.GhostKey));

    public void GhostPrevious() => GhostNext();

    void SetGhost(int mode)
    {
        Runtime.Prefs.SetInt(ReplaySession.GhostKey, Math.Clamp(mode, 0, 1));
        ShowGhost();
    }

    void ShowGhost()
    {
        if (ghostText != null)
            ghostText.Content = Helper.GetString(Runtime.Prefs.GetInt(ReplaySession.GhostKey) == 1 ? "Text.Setup.GhostBest" : "Text.Setup.GhostOff");
    }
}
