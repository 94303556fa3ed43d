using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>The signed-in caller of a request, put there by <see cref="SessionFilter"/>.</summary>
public static class CallerAccount
{
    const string Key = "roadvane.account";

    public static void Set(HttpContext context, string accountId) => context.Items[Key] = accountId;

    public static string Of(HttpContext context) =>
        context.Items[Key] as string ?? throw new BackendException(BackendErrorCode.NotSignedIn, "Sign in first.");
}

/// <summary>Lets a request through only with a valid session ticket ("Authorization: Bearer {ticket}").</summary>
public sealed class SessionFilter(SessionTickets tickets) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var header = context.HttpContext.Request.Headers.Authorization.ToString();
        var ticket = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
        var account = await tickets.FindAccountAsync(ticket, context.HttpContext.RequestAborted)
            ?? throw new BackendException(BackendErrorCode.NotSignedIn, "The session ticket is missing, unknown or expired.");
        CallerAccount.Set(context.HttpContext, account);
        return await next(context);
    }
}
