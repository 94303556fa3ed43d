namespace UtilityScripts;

/// <summary>
/// The menu's pages, looked up by these fixed values. 7 and 9 are reserved and have no page; the free
/// coins page has no type and is opened through its page object.
/// </summary>
public enum PageTypes
{
    Homepage = 0,
    Company = 1,
    Spin = 2,
    Rank = 3,
    DailyGift = 4,
    Garage = 5,
    Map = 6,
    Settings = 8,
}
