using Starwake.Game.Content;

namespace Starwake.Desktop.Sound;

/// <summary>
/// Renders a set of clips a step at a time, so the loading scene can spread the work over frames.
/// A step is one effect, one bar of music, or one of a loop's final mixing passes (a few milliseconds each).
/// </summary>
public sealed class SoundBank
{
    private readonly List<ClipJob> _jobs;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly int _totalSteps;
    private int _current;
    private int _stepsDone;

    /// <summary>A bank of every id in <see cref="SoundIds.All"/>.</summary>
    public SoundBank() : this(SoundIds.All)
    {
    }

    /// <summary>A bank of the given ids (duplicates ignored). Throws <see cref="ArgumentException"/> for an unknown id.</summary>
    public SoundBank(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        _jobs = [.. ids.Distinct(StringComparer.Ordinal).Select(SoundSynth.CreateJob)];
        _totalSteps = _jobs.Sum(j => j.StepCount);
    }

    /// <summary>Fraction of the work done, 0 … 1 (1 when the bank is empty).</summary>
    public float Progress => _totalSteps == 0 ? 1f : (float)_stepsDone / _totalSteps;

    /// <summary>True once every clip is rendered.</summary>
    public bool IsComplete => _current >= _jobs.Count;

    /// <summary>Clips finished so far, by id.</summary>
    public IReadOnlyDictionary<string, SoundClip> Clips => _clips;

    /// <summary>Does one step of work. Returns true when the bank is complete.</summary>
    public bool Step()
    {
        if (IsComplete)
            return true;
        ClipJob job = _jobs[_current];
        bool finished = job.Step();
        _stepsDone++;
        if (finished)
        {
            _clips[job.Id] = job.Result;
            _current++;
        }
        return IsComplete;
    }

    /// <summary>Steps until the bank is complete.</summary>
    public void RenderAll()
    {
        while (!Step())
        {
        }
    }

    /// <summary>The clip for <paramref name="id"/> if it has been rendered.</summary>
    public bool TryGet(string id, out SoundClip clip)
    {
        bool found = _clips.TryGetValue(id, out SoundClip? value);
        clip = value!;
        return found;
    }
}
