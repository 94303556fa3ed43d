namespace Roadvane.Platform;

/// <summary>Where the ad network places the banner: the game uses the top (0) and the bottom (1) of the screen.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}
