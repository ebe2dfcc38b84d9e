using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Countersteer.Leaderboard;

/// <summary>Reads a small JSON request body by hand, so size, type and shape errors all become problem responses.</summary>
public static class JsonBody
{
    /// <summary>The parsed body, or the problem to answer with.</summary>
    public static async Task<(T? Value, IResult? Problem)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type) where T : class
    {
        if (request.ContentType is not { } contentType || !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Problems.Of(StatusCodes.Status415UnsupportedMediaType, "The body must be application/json."));
        if (request.ContentLength > Limits.MaxBodyBytes) return (null, TooLarge());

        var buffer = new byte[Limits.MaxBodyBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
            length += read;
        if (length > Limits.MaxBodyBytes) return (null, TooLarge());

        try
        {
            var value = JsonSerializer.Deserialize(buffer.AsSpan(0, length), type);
            return value is null ? (null, Problems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException)
        {
            // The parser's message names positions and types; a client needs only to know the body was refused.
            return (null, Problems.BadRequest("The body is not valid JSON of the expected shape."));
        }
    }

    private static IResult TooLarge() => Problems.BadRequest($"The body is larger than {Limits.MaxBodyBytes} bytes.");
}
