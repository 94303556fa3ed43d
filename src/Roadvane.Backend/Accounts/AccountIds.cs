using System.Security.Cryptography;

namespace Roadvane.Backend.Accounts;

/// <summary>Random ids for accounts, characters and item instances (16 upper-case hex digits).</summary>
public static class AccountIds
{
    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
