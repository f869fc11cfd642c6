using System.Text;
using System.Text.Json;

namespace Starwake.Engine.Storage;

public sealed partial class PrefStore
{
    /// <summary>A preferences file is a few hundred bytes; anything past this is not ours and is not parsed.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(_path!);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                SetAside($"it is {info.Length} bytes, more than a preferences file can be", copy: false, kept: 0);
                return;
            }
            bytes = File.ReadAllBytes(_path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable (permissions): the next save would replace it unseen, so it is renamed aside first.
            SetAside($"it could not be read: {ex.Message}", copy: false, kept: 0);
            return;
        }

        var problems = new List<string>();
        string? fatal = Salvage(bytes, problems);
        foreach (var p in problems) _log?.Warn($"Preferences: {p}");
        if (fatal == null && problems.Count == 0) return;
        SetAside(fatal ?? $"{problems.Count} fault(s)", copy: true, kept: _values.Count);
    }

    /// <summary>
    /// Reads every good key of <paramref name="bytes"/> into the store. Each dropped value adds a line to
    /// <paramref name="problems"/>; returns why the file could not be read to its end, or null when it could.
    /// </summary>
    private string? Salvage(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? reading = null;
        try
        {
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                bool known = section is IntsSection or FloatsSection;
                if (!known || reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add(known
                        ? $"section {Quote(section)} dropped: it is not an object."
                        : $"unknown section {Quote(section)} ignored.");
                    reader.Skip();
                    continue;
                }
                ReadSection(ref reader, section == FloatsSection, bytes.Length, seen, problems, ref reading);
            }
            reader.Read(); // anything after the closing brace is a fault too
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Whatever was read up to here is kept; the key being read when the text broke off is named.
            return $"it is not valid JSON after byte {reader.BytesConsumed}" + (reading != null ? $", in the value of {Quote(reading)}" : "");
        }
    }

    private void ReadSection(ref Utf8JsonReader reader, bool floats, int length, HashSet<string> seen, List<string> problems,
        ref string? reading)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reading = key;
            reader.Read();
            string? why = floats ? ReadFloat(ref reader, out double value) : ReadInt(ref reader, out value);
            reading = null;
            // A number that ends the data was cut off mid-write: 5000 may read as 5.
            if (why == null && reader.TokenType == JsonTokenType.Number && reader.BytesConsumed >= length)
                why = $"{Raw(ref reader)} ends the file and may be cut short";
            if (!seen.Add(key)) problems.Add($"{Quote(key)} appears more than once; the last good value is kept.");
            if (why != null)
            {
                problems.Add($"{Quote(key)} dropped: {why}.");
                continue;
            }
            _values[key] = (floats, value);
        }
    }

    private static string? ReadInt(ref Utf8JsonReader reader, out double value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number) return WrongType(ref reader, "an integer");
        if (reader.TryGetInt32(out int i)) { value = i; return null; }
        // 7.0 is an integer written by hand; 7.5 and 1e10 are not ours.
        if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = d;
            return null;
        }
        return $"{Raw(ref reader)} is not a 32-bit integer";
    }

    private static string? ReadFloat(ref Utf8JsonReader reader, out double value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number) return WrongType(ref reader, "a number");
        // A value beyond float range would read back as ±Infinity, which no save can write.
        if (!reader.TryGetDouble(out double d) || !float.IsFinite((float)d)) return $"{Raw(ref reader)} is beyond the float range";
        value = (float)d;
        return null;
    }

    private static string WrongType(ref Utf8JsonReader reader, string wanted)
    {
        string what = reader.TokenType switch
        {
            JsonTokenType.String => $"the string {Raw(ref reader)}",
            JsonTokenType.True or JsonTokenType.False => reader.TokenType == JsonTokenType.True ? "true" : "false",
            JsonTokenType.Null => "null",
            JsonTokenType.StartArray => "an array",
            _ => "an object",
        };
        reader.Skip();
        return $"{what} is not {wanted}";
    }

    /// <summary>The value's text as written, cut short so a hostile file cannot flood the log.</summary>
    private static string Raw(ref Utf8JsonReader reader)
    {
        var span = reader.ValueSpan;
        string text = Encoding.UTF8.GetString(span[..Math.Min(span.Length, 40)]);
        if (span.Length > 40) text += "…";
        return reader.TokenType == JsonTokenType.String ? JsonSerializer.Serialize(text) : text;
    }

    /// <summary>A key as it appears in log lines: quoted, escaped (no line breaks from a file) and cut short.</summary>
    private static string Quote(string key) => JsonSerializer.Serialize(key.Length > 64 ? key[..64] + "…" : key);
}
