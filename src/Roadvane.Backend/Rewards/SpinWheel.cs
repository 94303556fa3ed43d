namespace Roadvane.Backend.Rewards;

/// <summary>The prize wheel's eight sectors in the wheel's order: the server draws one, each with the same chance.</summary>
public static class SpinWheel
{
    public static readonly IReadOnlyList<int> Amounts = [100, 2500, 1000, 500, 250, 5000, 2000, 3000];
}
