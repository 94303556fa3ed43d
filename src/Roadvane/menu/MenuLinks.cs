namespace Roadvane.Menu;

/// <summary>
/// The outbound addresses of the menu: this game's store page ("rate us"), the maker's developer page
/// ("more games") and the game's pages on the four social networks of the free coins page.
/// </summary>
public sealed record MenuLinks
{
    public string RateUs { get; init; } = "https://roadvane.example.com/store";
    public string MoreGames { get; init; } = "https://roadvane.example.com/games";
    public string Facebook { get; init; } = "https://www.facebook.com/roadvane";
    public string Instagram { get; init; } = "https://www.instagram.com/roadvane";
    public string Youtube { get; init; } = "https://www.youtube.com/@roadvane";
    public string Twitter { get; init; } = "https://twitter.com/roadvane";
}
