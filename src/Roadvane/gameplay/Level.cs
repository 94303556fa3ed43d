/// <summary>One delivery job, authored in content/levels/levels.json. Its id is its position in every level and route list.</summary>
public sealed class Level
{
    /// <summary>Cargo kinds; the trailer is chosen by this text.</summary>
    public static readonly IReadOnlyList<string> DeliveryTypes = ["FOOD", "CEMENT", "CARS", "BULLDOZER", "GAS"];

    /// <summary>Money earned on delivery, in virtual currency.</summary>
    public int payment;
    /// <summary>Seconds allowed for the delivery.</summary>
    public int deliveryTime;
    public int id;
    /// <summary>Destination as shown to the player (not localised).</summary>
    public string cityName = "";
    public City_Enum cityEnum;
    /// <summary>Kind of cargo, one of <see cref="DeliveryTypes"/>.</summary>
    public string deliveryType = "";
}
