using Starwake.Game.Waves;

namespace Starwake.Desktop;

/// <summary>A wave table given on the command line: read with a size cap and checked strictly before play.</summary>
public static class WaveTableFile
{
    /// <summary>The file's text when it is fit to play; otherwise null and <paramref name="problem"/> says why.</summary>
    public static string? Read(string path, out string? problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "no such file.";
                return null;
            }
            if (info.Length > Data.MaxFileBytes)
            {
                problem = $"the file is {info.Length} bytes; a wave table may have at most {Data.MaxFileBytes} ({Data.MaxFileBytes / (1024 * 1024)} MB).";
                return null;
            }
            string text;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var reader = new StreamReader(stream))
            {
                // Read no more than the cap even if the file grows meanwhile.
                var buffer = new char[Data.MaxFileBytes + 1];
                int n = reader.ReadBlock(buffer, 0, buffer.Length);
                if (n > Data.MaxFileBytes)
                {
                    problem = $"the file is larger than {Data.MaxFileBytes} bytes.";
                    return null;
                }
                text = new string(buffer, 0, n);
            }
            problem = Data.Check(text);
            return problem == null ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
