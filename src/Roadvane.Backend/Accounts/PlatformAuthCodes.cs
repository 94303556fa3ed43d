using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// Platform auth codes: "v1.{payload}.{signature}", the payload a base64url JSON of the platform
/// account, a one-time code id and the expiry, signed with HMAC-SHA256 under Auth:PlatformCodeSecret.
/// The issuer (<see cref="Issue"/>) is what the desktop's platform account calls; the sign-in verifies
/// (<see cref="Verify"/>) and then burns the code id so it works once.
/// </summary>
public sealed class PlatformAuthCodes(IOptions<AuthSettings> settings, TimeProvider clock)
{
    sealed record Payload(string Sub, string Jti, long Exp);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    const int MaxCodeId = 64, MaxClockSkewSeconds = 300;

    int Lifetime => Math.Max(1, settings.Value.PlatformCodeSeconds);

    byte[] Key()
    {
        var secret = settings.Value.PlatformCodeSecret;
        if (string.IsNullOrEmpty(secret) || secret.Length < 32)
            throw new BackendException(BackendErrorCode.NotAllowed, "Platform sign-in is not configured on this server.");
        return Encoding.UTF8.GetBytes(secret);
    }

    /// <summary>A fresh code for one platform account (for example "desktop:machine/user").</summary>
    public string Issue(string platformAccount)
    {
        var payload = new Payload(platformAccount, Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16)),
            clock.GetUtcNow().AddSeconds(Lifetime).ToUnixTimeSeconds());
        return Sign(JsonSerializer.SerializeToUtf8Bytes(payload, Json));
    }

    /// <summary>A code carrying <paramref name="payload"/> as it stands, signed with the secret (tests build odd payloads with it).</summary>
    internal string Sign(byte[] payload)
    {
        var body = Base64Url.EncodeToString(payload);
        return "v1." + body + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>Checks signature and expiry; returns the platform account, the code id and its expiry.</summary>
    public (string Account, string CodeId, DateTimeOffset Expires) Verify(string? code)
    {
        var key = Key();
        var parts = (code ?? "").Split('.');
        if (parts.Length != 3 || parts[0] != "v1") throw Invalid();
        byte[] signature, body;
        try
        {
            signature = Base64Url.DecodeFromChars(parts[2]);
            body = Base64Url.DecodeFromChars(parts[1]);
        }
        catch (FormatException) { throw Invalid(); }
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[1]));
        if (!CryptographicOperations.FixedTimeEquals(expected, signature)) throw Invalid();
        Payload? payload;
        try { payload = JsonSerializer.Deserialize<Payload>(body, Json); }
        catch (JsonException) { throw Invalid(); }
        // A signed code is still checked in full: a secret shared with a separate issuer does not make its
        // every field sane, and a bad one must be refused, not break the sign-in.
        if (payload == null || !InputRules.IsToken(payload.Sub, InputRules.PlatformAccountMax, allowSpace: true)
            || !InputRules.IsToken(payload.Jti, MaxCodeId)) throw Invalid();
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (payload.Exp <= now) throw new BackendException(BackendErrorCode.InvalidAuthCode, "The platform auth code has expired.");
        // No issuer gives a code a longer life than the setting (plus a little clock skew).
        if (payload.Exp > now + Lifetime + MaxClockSkewSeconds) throw Invalid();
        return (payload.Sub, payload.Jti, DateTimeOffset.FromUnixTimeSeconds(payload.Exp));
    }

    static BackendException Invalid() => new(BackendErrorCode.InvalidAuthCode, "The platform auth code is not valid.");
}
