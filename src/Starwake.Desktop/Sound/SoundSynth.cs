using Starwake.Game.Content;

namespace Starwake.Desktop.Sound;

/// <summary>
/// The game's own synthesiser: every effect and music loop is rendered from code at load, no samples on disk.
/// Output is deterministic: the same id always gives the same bytes.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every rendered clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>True when <paramref name="id"/> has a recipe (every id in <see cref="SoundIds.All"/> does).</summary>
    public static bool CanRender(string id) => EffectRecipes.All.ContainsKey(id) || SoundIds.IsMusic(id);

    /// <summary>Renders one clip in full. Throws <see cref="ArgumentException"/> for an unknown id.</summary>
    public static SoundClip Render(string id)
    {
        ClipJob job = CreateJob(id);
        while (!job.Step())
        {
        }
        return job.Result;
    }

    internal static ClipJob CreateJob(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (EffectRecipes.All.TryGetValue(id, out EffectRecipe? recipe))
            return new EffectJob(recipe);
        if (SongBook.Find(id) is { } song)
            return new MusicRenderer(song);
        throw new ArgumentException($"No sound recipe for id '{id}'.", nameof(id));
    }
}
