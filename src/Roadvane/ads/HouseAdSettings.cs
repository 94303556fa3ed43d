namespace Roadvane.Ads;

/// <summary>
/// How the game's own ad network behaves: how often a load finds an ad (fill rate), whether every load
/// fails, how long a load takes, and how long a rewarded video runs before its reward is earned.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>Share of loads that find an ad, 0 (never: "no video available") to 1 (always).</summary>
    public float FillRate { get; init; } = 1f;
    /// <summary>Every load fails, as with no connection to the network.</summary>
    public bool FailLoads { get; init; }
    /// <summary>Seconds (real time) from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 0.5f;
    /// <summary>Seconds (real time) a rewarded video runs before the reward is earned.</summary>
    public float VideoSeconds { get; init; } = 5f;
    /// <summary>Seed of the fill draws, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Settings read back within their ranges.</summary>
    public HouseAdSettings Checked() => this with
    {
        FillRate = Math.Clamp(FillRate, 0f, 1f),
        LoadSeconds = Math.Max(0f, LoadSeconds),
        VideoSeconds = Math.Max(0.1f, VideoSeconds),
    };
}
