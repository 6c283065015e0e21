namespace Racing.Game.Services;

/// <summary>Languages the game knows; member names are used in asset paths and dictionary files.</summary>
public enum Language
{
    Unspecified = 0,
    ChineseSimplified = 1,
    English = 2,
}
