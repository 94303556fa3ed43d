using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// Puts each route's JSON body (its <see cref="JsonBody{T}"/> parameter) into the OpenAPI document. The
/// body is read by the route itself, so the framework does not see it; it is described here rather than
/// announced as accepted metadata, which would let routing refuse a wrong Content-Type before the session check.
/// </summary>
public sealed class JsonBodyDescription : IOpenApiOperationTransformer
{
    public async Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        var handler = context.Description.ActionDescriptor.EndpointMetadata.OfType<System.Reflection.MethodInfo>().FirstOrDefault();
        var body = handler?.GetParameters()
            .Select(p => p.ParameterType)
            .FirstOrDefault(t => t is { IsGenericType: true } && t.GetGenericTypeDefinition() == typeof(JsonBody<>));
        if (body == null) return;
        operation.RequestBody = new OpenApiRequestBody
        {
            Required = true,
            Content = new Dictionary<string, OpenApiMediaType>
            {
                ["application/json"] = new() { Schema = await context.GetOrCreateSchemaAsync(body.GetGenericArguments()[0], null, cancellationToken) },
            },
        };
    }
}
