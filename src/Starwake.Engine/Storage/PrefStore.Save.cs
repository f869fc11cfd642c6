using System.Text.Json;

namespace Starwake.Engine.Storage;

public sealed partial class PrefStore
{
    /// <summary>How many aside copies are tried before giving up (the first free name wins).</summary>
    private const int MaxAsideCopies = 1000;

    private string? _lastSaveError;

    /// <summary>
    /// Writes the whole store: temp file, flush to disk, rename over the file, sync the folder. Called under
    /// <see cref="_gate"/>. Never throws: a failure is logged (once until a save succeeds again) and the values stay
    /// in memory for the next save.
    /// </summary>
    private void Save()
    {
        if (_path == null) return;
        try
        {
            byte[] json = Serialise();
            string full = Path.GetFullPath(_path);
            string dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            string tmp = full + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            DirectorySync.Flush(dir);
            if (_lastSaveError != null) _log?.Info($"Preferences saved to '{_path}' again.");
            _lastSaveError = null;
        }
        catch (Exception ex)
        {
            // The game calls setters from button handlers and the frame loop: a full disk or a read-only folder
            // must cost the setting, never the game.
            if (ex.Message != _lastSaveError) _log?.Warn($"Could not save preferences to '{_path}': {ex.Message}");
            _lastSaveError = ex.Message;
        }
    }

    private byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var floats in new[] { false, true })
            {
                w.WriteStartObject(floats ? FloatsSection : IntsSection);
                foreach (var kv in _values.Where(k => k.Value.IsFloat == floats).OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    if (floats) w.WriteNumber(kv.Key, (float)kv.Value.Value);
                    else w.WriteNumber(kv.Key, (int)kv.Value.Value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Keeps the faulty file under the first free aside name, then writes what was salvaged. With
    /// <paramref name="copy"/> false (a file too big to be ours, or one we may not read) it is renamed instead.
    /// </summary>
    private void SetAside(string why, bool copy, int kept)
    {
        string? aside = null;
        string? error = null;
        for (int n = 1; n <= MaxAsideCopies && aside == null && error == null; n++)
        {
            string candidate = n == 1 ? _path + ".corrupt" : $"{_path}.{n}.corrupt";
            if (Path.Exists(candidate)) continue;
            try
            {
                if (copy) CopyNew(_path!, candidate);
                else File.Move(_path!, candidate, overwrite: false);
                aside = candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Taken in the meantime: try the next name. Anything else is a real fault.
                if (!Path.Exists(candidate)) error = ex.Message;
            }
        }
        if (aside == null)
        {
            // Nowhere to keep the original: it stays where it is. A folder that refuses a copy refuses the temp file
            // of a save as well, so in practice it is not overwritten either.
            _log?.Warn($"Preferences file '{_path}' is faulty ({why}) and could not be set aside ({error ?? "no free name"}); " +
                $"kept {kept} value(s) from it.");
            return;
        }
        _log?.Warn($"Preferences file '{_path}' is faulty ({why}); kept {kept} value(s), the original is saved as '{aside}'.");
        if (copy) Save();
    }

    /// <summary>Copies to a name that must not exist yet; a half-written copy is removed.</summary>
    private static void CopyNew(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        var dst = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (dst)
            {
                src.CopyTo(dst);
                dst.Flush(flushToDisk: true);
            }
        }
        catch
        {
            try { File.Delete(to); } catch (IOException) { }
            throw;
        }
    }
}
