namespace Racing.Game.Services.Platform;

/// <summary>Which phone-platform bridge the advert component makes.</summary>
public enum AppPlatform
{
    Pc = 0,
    Android = 1,
    Ios = 2,
}
