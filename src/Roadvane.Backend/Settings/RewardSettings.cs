using System.ComponentModel.DataAnnotations;

namespace Roadvane.Backend.Settings;

/// <summary>"Rewards" section: what the server pays for deliveries, spins, videos and social pages, and how often.</summary>
public sealed class RewardSettings
{
    /// <summary>Levels with their payments; relative paths are taken from the app's folder.</summary>
    public string LevelsPath { get; set; } = "content/levels/levels.json";

    /// <summary>The shortest time each level's route can be driven in (see the file's note).</summary>
    public string FloorsPath { get; set; } = "content/levels/floors.json";

    /// <summary>
    /// The shortest rewarded video as the server measures it: a video session that lasted less pays nothing. The
    /// game's house video runs 5 s; the half second leaves room for the two requests' travel.
    /// </summary>
    [Range(0, 3600, ErrorMessage = SettingRules.NumberRange)]
    public double VideoSeconds { get; set; } = 4.5;

    /// <summary>Video rewards one account may take in any 24 hours.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int VideosPerDay { get; set; } = 40;

    /// <summary>Coins of one watched video on the free coins page.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int VideoCoins { get; set; } = 1000;

    /// <summary>Coins of one social page, paid once per page and account.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int SocialCoins { get; set; } = 2000;

    /// <summary>The social pages that pay (the free coins page's row ids).</summary>
    public List<string> SocialPages { get; set; } = ["fc_facebook", "fc_instagram", "fc_youtube", "fc_twitter"];

    /// <summary>Hours between two free spins of the wheel.</summary>
    [Range(0, 8760, ErrorMessage = SettingRules.NumberRange)]
    public double SpinHours { get; set; } = 24;
}
