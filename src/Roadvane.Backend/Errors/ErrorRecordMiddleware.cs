using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Roadvane.Backend.Errors;

/// <summary>
/// Turns every failure into an error record: refusals keep their code, unreadable requests become
/// <see cref="BackendErrorCode.InvalidRequest"/>, anything else is logged and answered as a bare
/// <see cref="BackendErrorCode.InternalError"/> without a stack trace.
/// </summary>
public sealed class ErrorRecordMiddleware(RequestDelegate next, ILogger<ErrorRecordMiddleware> log, IOptions<JsonOptions> json)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BackendException e)
        {
            await WriteAsync(context, e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, BackendErrorCode.InvalidRequest, "The request could not be read: " + Describe(e));
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            log.LogError(e, "Unhandled failure in {Method} {Path}", context.Request.Method, context.Request.Path);
            await WriteAsync(context, BackendErrorCode.InternalError, "Internal error.");
        }
    }

    static string Describe(BadHttpRequestException e) =>
        e.InnerException is System.Text.Json.JsonException ? "malformed JSON." : e.Message;

    async Task WriteAsync(HttpContext context, BackendErrorCode code, string report)
    {
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        await WriteErrorAsync(context, code, report, json.Value.SerializerOptions);
    }

    public static Task WriteErrorAsync(HttpContext context, BackendErrorCode code, string report, System.Text.Json.JsonSerializerOptions options)
    {
        context.Response.StatusCode = BackendErrorStatus.Of(code);
        return context.Response.WriteAsJsonAsync(new ErrorRecord((int)code, code.ToString(), report), options);
    }
}
