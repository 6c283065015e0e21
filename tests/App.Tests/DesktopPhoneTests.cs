/*
 * Starts the game without a window in a given language and checks that the desktop phone reports
 * that language, unless PhoneSimSettings.AppLanguage fixes another answer.
 */
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Services;
using Racing.PhoneSim;

namespace Racing.App.Tests;

public class DesktopPhoneTests
{
    /// <summary>
    /// In the last row 0 is a real override: only null falls through to the game's language.
    /// </summary>
    [Theory]
    [InlineData(Language.English, null, Language.English)]
    [InlineData(Language.ChineseSimplified, null, Language.ChineseSimplified)]
    [InlineData(Language.English, 0, Language.Unspecified)]
    public void Asked_for_the_app_language_the_desktop_phone_answers_the_games_unless_told_otherwise(Language game, int? phoneLanguage, Language answered)
    {
        // GameEntry is read statically below, so state from an earlier test must go first.
        Racing.Game.GameStatics.ResetAll();
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        runtime.PhoneBridge = Program.DesktopPhone(runtime, new PhoneSimSettings { AppLanguage = phoneLanguage });
        GameScenes.RegisterAll(runtime);
        Program.StartIn(runtime, game);
        runtime.Scenes.LoadScene(0);
        new HeadlessHost(runtime).RunFrames(3);

        Assert.Equal(game, GameEntry.Localization.Language);
        Assert.Equal(answered, GameEntry.Ad.GetAppLanguage());
    }
}
