namespace Roadvane.Backend.Economy;

/// <summary>The player statistics the server keeps. Both are sums booked by the money operations.</summary>
public static class Statistics
{
    public const string Income = "income";
    public const string Expense = "expense";
    public static readonly string[] Booked = [Income, Expense];
}
