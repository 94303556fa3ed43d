using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// Lets a request to a route marked <see cref="SessionRequired"/> through only with a valid session
/// ticket ("Authorization: Bearer {ticket}"). It runs as middleware, after routing and before the rate
/// limiter and the endpoint, so a caller without a ticket is answered 401 before a byte of its body is
/// read, and the rate limiter can count the signed-in caller's requests per account.
/// </summary>
public sealed class SessionGate(RequestDelegate next, SessionTickets tickets)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<SessionRequired>() != null)
        {
            var account = await tickets.FindAccountAsync(Ticket(context.Request), context.RequestAborted)
                ?? throw new BackendException(BackendErrorCode.NotSignedIn, "The session ticket is missing, unknown or expired.");
            CallerAccount.Set(context, account);
        }
        await next(context);
    }

    /// <summary>The ticket of "Authorization: Bearer {ticket}" (the scheme in any case), or null.</summary>
    public static string? Ticket(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (header.Count != 1) return null;
        var value = header[0] ?? "";
        return value.Length > 7 && value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? value[7..].Trim() : null;
    }
}
