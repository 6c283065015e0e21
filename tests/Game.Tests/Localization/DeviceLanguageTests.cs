/*
 * Checks, as separate steps, how the device's locale becomes a game language: a locale name is
 * read into a DeviceLanguage, and that value is mapped to one of the game's languages. The mapping
 * is asked both directly and through XmlLocalizationHelper, whose device reader is replaced by a
 * lambda so that the machine running the tests has no say.
 */
using Racing.Game.Services;
using Racing.Game.Services.Localization;

namespace Racing.Game.Tests.Localization;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// Unknown is a defined value and falls back to English, while numbers outside the enum, such
    /// as 999 and -1, give Unspecified.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.Chinese, Language.ChineseSimplified)]
    [InlineData(DeviceLanguage.ChineseSimplified, Language.ChineseSimplified)]
    [InlineData(DeviceLanguage.ChineseTraditional, Language.English)]
    [InlineData(DeviceLanguage.English, Language.English)]
    [InlineData(DeviceLanguage.Japanese, Language.English)]
    [InlineData(DeviceLanguage.Unknown, Language.English)]
    [InlineData((DeviceLanguage)999, Language.Unspecified)]
    [InlineData((DeviceLanguage)(-1), Language.Unspecified)]
    public void Device_language_maps_to_a_game_language(DeviceLanguage device, Language expected)
    {
        Assert.Equal(expected, DefaultLocalizationHelper.MapDeviceLanguage(device));
        Assert.Equal(expected, new XmlLocalizationHelper(() => device).SystemLanguage);
    }

    /// <summary>
    /// A script tag outweighs the region: zh-CN is simplified, yet zh-Hant-CN is traditional.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh_SG", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_HK.Big5", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-CN", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("en_US.UTF-8", DeviceLanguage.English)]
    [InlineData("de-DE", DeviceLanguage.German)]
    [InlineData("nb_NO", DeviceLanguage.Norwegian)]
    [InlineData("C", DeviceLanguage.Unknown)]
    [InlineData("POSIX", DeviceLanguage.Unknown)]
    [InlineData("", DeviceLanguage.Unknown)]
    [InlineData(null, DeviceLanguage.Unknown)]
    public void Locale_names_give_the_device_language(string? name, DeviceLanguage expected) =>
        Assert.Equal(expected, DeviceLanguageDetector.FromLocaleName(name));

    /// <summary>
    /// This reads the real machine, so only membership of the enum can be asserted, not a
    /// particular language.
    /// </summary>
    [Fact]
    public void Reading_the_device_never_fails() =>
        Assert.True(Enum.IsDefined(DeviceLanguageDetector.Read()));
}
