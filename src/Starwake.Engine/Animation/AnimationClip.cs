using System.Numerics;

namespace Starwake.Engine.Animation;

/// <summary>
/// A timeline of <see cref="Length"/> seconds: keyed tint, alpha, local scale, local position (of the animator's
/// entity or of a child named by path) and events. Built in code, shared by every animator whose controller uses it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(length, 1e-4f);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; at least 0.0001.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over when it ends; a non-looping one holds its last frame.</summary>
    public bool Loop { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip KeyTint(float time, Color color, string? path = null)
        => Key(path, AnimatedProperty.Tint, null, null, time, new Vector4(color.R, color.G, color.B, color.A));

    public AnimationClip KeyAlpha(float time, float alpha, string? path = null)
        => Key(path, AnimatedProperty.Alpha, null, null, time, new Vector4(alpha, 0f, 0f, 0f));

    public AnimationClip KeyScale(float time, Vec3 scale, string? path = null)
        => Key(path, AnimatedProperty.LocalScale, null, null, time, new Vector4(scale.X, scale.Y, scale.Z, 0f));

    public AnimationClip KeyPosition(float time, Vec3 localPosition, string? path = null)
        => Key(path, AnimatedProperty.LocalPosition, null, null, time, new Vector4(localPosition.X, localPosition.Y, localPosition.Z, 0f));

    /// <summary>
    /// Keys a float that <paramref name="apply"/> writes to the target entity (e.g. a UI widget's scale or fill).
    /// Tracks are told apart by <paramref name="property"/>; the callback of the first key of a track is the one used.
    /// </summary>
    public AnimationClip KeyCustom(string property, Action<Entity, float> apply, float time, float value, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(apply);
        return Key(path, AnimatedProperty.Custom, property, apply, time, new Vector4(value, 0f, 0f, 0f));
    }

    /// <summary>Calls <paramref name="functionName"/> on the animator entity's components when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var ev = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName, argument);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > ev.Time) i--;
        _events.Insert(i, ev);
        return this;
    }

    private AnimationClip Key(string? path, AnimatedProperty property, string? custom, Action<Entity, float>? apply, float time, Vector4 value)
    {
        AnimationTrack? track = null;
        foreach (var t in _tracks)
            if (t.Matches(path, property, custom)) { track = t; break; }
        if (track == null)
        {
            track = new AnimationTrack(path, property, custom, apply);
            _tracks.Add(track);
        }
        track.Key(Math.Clamp(time, 0f, Length), value);
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
