using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>The signed-in caller of a request, put there by <see cref="SessionGate"/>.</summary>
public static class CallerAccount
{
    const string Key = "roadvane.account";

    public static void Set(HttpContext context, string accountId) => context.Items[Key] = accountId;

    /// <summary>The caller's account, or null before the session check or on a route without one.</summary>
    public static string? Find(HttpContext context) => context.Items[Key] as string;

    public static string Of(HttpContext context) =>
        Find(context) ?? throw new BackendException(BackendErrorCode.NotSignedIn, "Sign in first.");
}
