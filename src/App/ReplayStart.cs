using Racing.Engine;
using Racing.Game.Menus;
using Racing.Game.Replays;

namespace Racing.App;

/// <summary>Opens a replay file from the command line: the race scene it was driven in, playing it.</summary>
public static class ReplayStart
{
    /// <summary>The scene to go to, or null (with a line saying why) when the file cannot be played; the game then starts as usual.</summary>
    public static string? Apply(Runtime runtime, string file)
    {
        string path = Path.GetFullPath(file);
        var library = new ReplayLibrary(Path.GetDirectoryName(path)!, runtime.Log, sceneExists: name => runtime.Scenes.IndexOf(name) >= 0);
        var replay = library.Load(path, out string? reason);
        if (replay == null)
        {
            Console.Error.WriteLine($"The replay {file} cannot be played: {reason}. The game starts as usual.");
            return null;
        }
        var h = replay.Header;
        MenuManager.PlayModeNum = h.Mode;
        MenuManager.LapsNum = h.Laps;
        MenuManager.DayModeNum = h.DayMode;
        ReplaySession.Watching = replay;
        return h.Scene;
    }
}
