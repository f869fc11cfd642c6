using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Net.Http.Headers;

namespace Starwake.Leaderboard.Server;

/// <summary>Reads a bounded JSON body; never buffers more than the limit plus one byte.</summary>
internal static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type, int limit)
    {
        if (!IsJson(request.ContentType))
            throw new RequestBodyException("The body must be JSON sent as \"Content-Type: application/json\".", StatusCodes.Status415UnsupportedMediaType);
        if (request.ContentLength > limit)
            throw TooLarge(limit);
        var buffer = new byte[limit + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted).ConfigureAwait(false);
            if (read == 0)
                break;
            length += read;
        }

        if (length > limit)
            throw TooLarge(limit);
        if (length == 0)
            throw new RequestBodyException("A JSON body is required.");
        try
        {
            return JsonSerializer.Deserialize(buffer.AsSpan(0, length), type)
                ?? throw new RequestBodyException("The JSON body is null.");
        }
        catch (JsonException e)
        {
            // The path names the field; the message may quote input, so it is not passed on, except
            // for the names of missing required fields, which come from the contract.
            var at = e.Path ?? "$";
            throw new RequestBodyException(MissingFields(e.Message) is { } missing
                ? $"The body lacks the required field {missing} (at {at})."
                : $"The body is not valid JSON for this request (at {at}).");
        }
    }

    // "… was missing required properties including: 'value'." Only the contract's own field names are kept.
    private static string? MissingFields(string message)
    {
        const string marker = "missing required properties including: ";
        var index = message.IndexOf(marker, StringComparison.Ordinal);
        if (index < 0)
            return null;
        var names = message[(index + marker.Length)..].TrimEnd('.').Split(',', StringSplitOptions.TrimEntries)
            .Select(n => n.Trim('\''))
            .Where(n => n is "customId" or "displayName" or "name" or "value")
            .ToList();
        return names.Count == 0 ? null : string.Join(", ", names.Select(n => $"\"{n}\""));
    }

    /// <summary>application/json, with no charset or UTF-8 (the only encoding JSON allows on the wire).</summary>
    public static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !string.Equals(media.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase))
            return false;
        var charset = media.Charset;
        return !charset.HasValue || string.Equals(charset.Value, "utf-8", StringComparison.OrdinalIgnoreCase);
    }

    private static RequestBodyException TooLarge(int limit) => new($"The body is larger than {limit} bytes.");
}
