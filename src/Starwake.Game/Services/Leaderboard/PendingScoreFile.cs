using System.Text.Json;

namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// The best score no leaderboard service has acknowledged yet, kept in the data folder so that a score made
/// offline survives until a login succeeds, across restarts of the game. One small JSON file,
/// <c>{"statistic":"Score","value":900}</c>, written atomically (temp file, flush, rename) and removed once the
/// score is acknowledged.
/// </summary>
/// <remarks>
/// File work runs on the thread pool, one operation at a time in the order asked, so the frame never waits for
/// the disk and a later write can never be overtaken by an earlier one.
/// </remarks>
public sealed class PendingScoreFile
{
    public const string FileName = "leaderboard-pending.json";

    private const string StatisticKey = "statistic";
    private const string ValueKey = "value";

    private readonly KeptFileWork _work = new();

    public PendingScoreFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The file <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PendingScoreFile InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    /// <summary>Reads the kept score after every operation asked before; null when none is kept.</summary>
    /// <exception cref="InvalidDataException">The file exists but holds no score this game wrote.</exception>
    public Task<int?> LoadAsync() => _work.Queue(Load);

    /// <summary>Keeps <paramref name="value"/>, or forgets the kept score when null, after every operation asked before.</summary>
    public Task StoreAsync(int? value) => _work.Queue(() =>
    {
        Store(value);
        return true;
    });

    /// <summary>
    /// Blocks until every operation asked so far has ended (a failed one included), at most <paramref name="timeout"/>;
    /// for shutting down, so a score kept just before quitting reaches the disk. False when time ran out.
    /// </summary>
    public bool Flush(TimeSpan timeout) => _work.Flush(timeout);

    /// <summary>Reads the file now, on the calling thread.</summary>
    public int? Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty(StatisticKey, out var statistic)
                && statistic.ValueKind == JsonValueKind.String
                && statistic.GetString() == LeaderboardManager.StatisticName
                && root.TryGetProperty(ValueKey, out var value)
                && value.ValueKind == JsonValueKind.Number
                && value.TryGetInt32(out int score))
                return score;
        }
        catch (JsonException)
        {
            // Reported below like any other content this game did not write.
        }

        throw new InvalidDataException($"{FileName} holds no kept score.");
    }

    /// <summary>Writes (or removes) the file now, on the calling thread.</summary>
    public void Store(int? value)
    {
        if (value is not int score)
        {
            File.Delete(FilePath);
            return;
        }

        KeptFileWork.WriteAtomically(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream);
            writer.WriteStartObject();
            writer.WriteString(StatisticKey, LeaderboardManager.StatisticName);
            writer.WriteNumber(ValueKey, score);
            writer.WriteEndObject();
        });
    }
}
