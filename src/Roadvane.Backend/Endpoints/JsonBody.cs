using System.Buffers;
using System.Reflection;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// A route's JSON body, read by the route itself once the pipeline has let the request through (the
/// session check and the rate limit run first, so a refused caller's body is never read): the
/// Content-Type must be JSON in UTF-8, the body at most the route's <see cref="BodyLimit"/>, and the
/// JSON strict (<see cref="StrictJson"/>). Each failure is an error record naming what is wrong.
/// </summary>
public sealed class JsonBody<T>(T value) : IBindableFromHttpContext<JsonBody<T>> where T : class
{
    public T Value { get; } = value;

    public static async ValueTask<JsonBody<T>?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var limit = context.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? BodyLimit.Default;
        CheckContentType(context.Request);
        var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            var length = await ReadAsync(context, buffer, limit);
            return new JsonBody<T>(StrictJson.Read<T>(buffer.AsSpan(0, length)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static void CheckContentType(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            throw new BackendException(BackendErrorCode.UnsupportedMediaType, "Header Content-Type must be application/json.");
        var charset = type.Parameters.FirstOrDefault(p => p.Name.Equals("charset", StringComparison.OrdinalIgnoreCase));
        if (charset != null && !HeaderUtilities.RemoveQuotes(charset.Value).Equals("utf-8", StringComparison.OrdinalIgnoreCase))
            throw new BackendException(BackendErrorCode.UnsupportedMediaType, "Header Content-Type: the charset must be utf-8.");
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes; one more is a refusal, and Kestrel stops the upload there too.</summary>
    static async Task<int> ReadAsync(HttpContext context, byte[] buffer, int limit)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
            feature.MaxRequestBodySize = limit;
        if (context.Request.ContentLength > limit) throw TooLarge(limit);
        var total = 0;
        try
        {
            while (true)
            {
                var read = await context.Request.Body.ReadAsync(buffer.AsMemory(total, limit + 1 - total), context.RequestAborted);
                if (read == 0) return total;
                total += read;
                if (total > limit) throw TooLarge(limit);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge(limit);
        }
    }

    static BackendException TooLarge(int limit) =>
        new(BackendErrorCode.BodyTooLarge, $"The body is larger than this operation accepts ({limit} bytes).");
}
