namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// The recorded run no leaderboard service has taken yet, kept in the data folder so that a run finished offline is
/// sent after a later start too. The recording's own bytes in <see cref="FileName"/>, written atomically (temp file,
/// flush, rename) and removed once the run is taken or refused.
/// </summary>
/// <remarks>File work runs on the thread pool, one operation at a time in the order asked.</remarks>
public sealed class PendingRunFile
{
    public const string FileName = "leaderboard-pending-run.swr";

    /// <summary>A larger file is not a run this game kept (the service takes no more either).</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly KeptFileWork _work = new();

    public PendingRunFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The file <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PendingRunFile InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    /// <summary>Reads the kept run after every operation asked before; null when none is kept.</summary>
    /// <exception cref="InvalidDataException">The file is empty or larger than <see cref="MaxBytes"/>.</exception>
    public Task<byte[]?> LoadAsync() => _work.Queue(Load);

    /// <summary>Keeps <paramref name="recording"/>, or forgets the kept run when null, after every operation asked before.</summary>
    public Task StoreAsync(byte[]? recording) => _work.Queue(() =>
    {
        Store(recording);
        return true;
    });

    /// <summary>Reads the file now, on the calling thread.</summary>
    public byte[]? Load()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return null;
            if (info.Length == 0 || info.Length > MaxBytes) throw new InvalidDataException($"{FileName} holds no kept run.");
            return File.ReadAllBytes(FilePath);
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Writes (or removes) the file now, on the calling thread.</summary>
    public void Store(byte[]? recording)
    {
        if (recording is null)
        {
            File.Delete(FilePath);
            return;
        }

        KeptFileWork.WriteAtomically(FilePath, stream => stream.Write(recording));
    }
}
