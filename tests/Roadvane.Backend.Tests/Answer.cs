/*
 * Turns an HTTP response into a typed value that tests can assert on. ReadAsync fills Result or
 * Error according to the status code; Ok and Fails then check which of the two is there, stop the
 * test if it is the wrong one, and hand the right one back.
 */
using System.Text.Json;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

/// <summary>One HTTP answer: the result on success, else the error record, with the status either way.</summary>
public sealed record Answer<T>(int Status, T? Result, ErrorRecord? Error)
{
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<Answer<T>> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        if (response.IsSuccessStatusCode) return new((int)response.StatusCode, JsonSerializer.Deserialize<T>(text, Json), null);
        ErrorRecord? error;
        // A failure body that cannot be read as an error record ends the test with the status and
        // the raw text, which say more than a bare parse error.
        try { error = JsonSerializer.Deserialize<ErrorRecord>(text, Json); }
        catch (JsonException) { throw new Xunit.Sdk.XunitException($"HTTP {(int)response.StatusCode} without an error record: {text}"); }
        return new((int)response.StatusCode, default, error);
    }

    public T Ok()
    {
        if (Error != null) throw new Xunit.Sdk.XunitException($"expected success, got HTTP {Status} {Error.Code} {Error.ErrorReport}");
        return Result!;
    }

    /// <summary>Asserts the error code and returns it.</summary>
    public ErrorRecord Fails(BackendErrorCode code)
    {
        Assert.True(Error != null, $"expected error {code}, got success");
        Assert.Equal((int)code, Error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(Error.ErrorReport));
        // A refusal has to be deliberate, so a 500 fails here even if its record carries the
        // expected code.
        Assert.NotEqual(500, Status);
        return Error;
    }
}
