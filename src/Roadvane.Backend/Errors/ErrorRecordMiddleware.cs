using System.Globalization;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Roadvane.Backend.Errors;

/// <summary>
/// Turns every failure into an error record: refusals keep their code, unreadable requests become
/// <see cref="BackendErrorCode.InvalidRequest"/>, anything else is logged and answered as a bare
/// <see cref="BackendErrorCode.InternalError"/> without a stack trace. An error status that a part of
/// the pipeline set without a body (host filtering, routing) gets the record of its status, so no
/// answer ever carries framework text. It is the outermost middleware (<see cref="ErrorRecordStartupFilter"/>).
/// </summary>
public sealed class ErrorRecordMiddleware(RequestDelegate next, ILogger<ErrorRecordMiddleware> log, IOptions<JsonOptions> json)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            if (!context.Response.HasStarted && context.Response.StatusCode >= 400
                && context.Response.ContentLength == null && string.IsNullOrEmpty(context.Response.ContentType))
            {
                var status = context.Response.StatusCode;
                var (code, report) = RecordOf(status);
                await WriteAsync(context, code, report, status);
            }
        }
        catch (BackendException e)
        {
            if (e.RetryAfter is { } wait && !context.Response.HasStarted)
                context.Response.Headers.RetryAfter = RetryAfterSeconds(wait);
            await WriteAsync(context, e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own refusals while reading (body over the server's limit, too slow): no framework text goes out.
            if (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                await WriteAsync(context, BackendErrorCode.BodyTooLarge, "The body is larger than this operation accepts.");
            else
                await WriteAsync(context, BackendErrorCode.InvalidRequest, "The request could not be read.", e.StatusCode);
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

    static (BackendErrorCode, string) RecordOf(int status) => status switch
    {
        400 => (BackendErrorCode.InvalidRequest, "The request was refused: the host name is not served here, or the request is malformed."),
        401 => (BackendErrorCode.NotSignedIn, "Sign in first."),
        404 or 405 => (BackendErrorCode.NoSuchOperation, "No such operation."),
        413 => (BackendErrorCode.BodyTooLarge, "The body is larger than this operation accepts."),
        415 => (BackendErrorCode.UnsupportedMediaType, "The body must be JSON (Content-Type: application/json, UTF-8)."),
        429 => (BackendErrorCode.TooManyRequests, "Too many requests; try again later."),
        >= 500 => (BackendErrorCode.InternalError, "Internal error."),
        _ => (BackendErrorCode.InvalidRequest, "The request was refused."),
    };

    /// <summary>Retry-After in whole seconds, at least 1.</summary>
    public static string RetryAfterSeconds(TimeSpan wait) =>
        Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    async Task WriteAsync(HttpContext context, BackendErrorCode code, string report, int? status = null)
    {
        if (context.Response.HasStarted) return;
        var retryAfter = context.Response.Headers.RetryAfter;
        context.Response.Clear();
        if (retryAfter.Count > 0) context.Response.Headers.RetryAfter = retryAfter;
        await WriteErrorAsync(context, code, report, json.Value.SerializerOptions, status);
    }

    public static Task WriteErrorAsync(HttpContext context, BackendErrorCode code, string report,
        System.Text.Json.JsonSerializerOptions options, int? status = null)
    {
        // With its length up front, so a client that is still sending its body can read the answer whole.
        context.RequestServices.GetService<Telemetry.BackendMetrics>()?.Error(code);
        var bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new ErrorRecord((int)code, code.ToString(), report), options);
        context.Response.StatusCode = status ?? BackendErrorStatus.Of(code);
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes).AsTask();
    }
}
