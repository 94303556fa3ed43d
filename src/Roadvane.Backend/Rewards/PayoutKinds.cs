namespace Roadvane.Backend.Rewards;

/// <summary>
/// The reasons an add of money may give, and the kinds of payout the server keeps. An add without one of
/// these is refused: every coin that enters an account has a reason the server has checked.
/// </summary>
public static class PayoutKinds
{
    /// <summary>A delivery opened when its route started (reference: the delivery id).</summary>
    public const string Delivery = "delivery";

    /// <summary>A spin of the wheel drawn by the server (reference: the spin id).</summary>
    public const string Spin = "spin";

    /// <summary>A social page of the game, paid once per account (reference: the page id).</summary>
    public const string Social = "social";

    /// <summary>A watched rewarded video on the free coins page (names its video session).</summary>
    public const string Video = "video";
}
