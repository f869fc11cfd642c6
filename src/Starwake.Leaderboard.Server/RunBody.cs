/*
 * Reads a recording into an array of exactly its length, refusing a wrong media type with 415 and
 * an oversized body with 413. ReadAsync checks the headers first, then counts the bytes that
 * arrive, since a chunked body declares no length.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Starwake.Leaderboard.Server;

/// <summary>Reads a recording body: application/octet-stream, at most the limit, never buffering more than the limit plus one byte.</summary>
internal static class RunBody
{
    public static async Task<byte[]> ReadAsync(HttpRequest request, int limit)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var media)
            || !string.Equals(media.MediaType.Value, "application/octet-stream", StringComparison.OrdinalIgnoreCase))
            throw new RequestBodyException("A recording is sent as \"Content-Type: application/octet-stream\".", StatusCodes.Status415UnsupportedMediaType);
        // A missing length compares false here and is left to the counted read.
        if (request.ContentLength > limit)
            throw TooLarge(limit);

        // Kestrel's own cap for this request: one byte past ours, so the bounded read below decides.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit + 1L;

        // The spare byte lets the final read return 0 without growing: a declared 1000 gives 1001,
        // no length gives 64 KiB, both capped at limit + 1.
        var buffer = new byte[Math.Min(limit + 1, (int?)request.ContentLength + 1 ?? 64 * 1024)];
        var length = 0;
        try
        {
            while (true)
            {
                // Reading into zero remaining space would return 0 and pass for the end of the
                // body, so a full buffer grows first.
                if (length == buffer.Length)
                {
                    if (length > limit)
                        throw TooLarge(limit);
                    Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
                }

                var read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                    break;
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own cap can trip first; the caller still gets the same 413 message.
            throw TooLarge(limit);
        }

        if (length > limit)
            throw TooLarge(limit);
        return buffer.AsSpan(0, length).ToArray();
    }

    private static RequestBodyException TooLarge(int limit) =>
        new($"The recording is larger than {limit} bytes.", StatusCodes.Status413PayloadTooLarge);
}
