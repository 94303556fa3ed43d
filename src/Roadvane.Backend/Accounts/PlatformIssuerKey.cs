using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// The secret the desktop's platform-account issuer asks for (header "X-Platform-Issuer-Key"). Only
/// <see cref="Hosting.BackendHost"/> makes one, at random per start, and hands it to the game process
/// that started it; no setting can supply it, so a standalone server never serves the issuer, and other
/// programs on the same machine cannot mint codes for any account name they like.
/// </summary>
public sealed class PlatformIssuerKey
{
    public const string Header = "X-Platform-Issuer-Key";

    public string Value { get; } = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public bool Matches(string? given) =>
        given != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Value), Encoding.UTF8.GetBytes(given));
}
