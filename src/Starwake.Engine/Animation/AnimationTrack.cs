using System.Numerics;

namespace Starwake.Engine.Animation;

/// <summary>Keys of one property of one target (the animator's entity, or a child by path), linearly interpolated.</summary>
internal sealed class AnimationTrack
{
    private readonly List<(float Time, Vector4 Value)> _keys = new(4);

    public AnimationTrack(string? path, AnimatedProperty property, string? customName, Action<Entity, float>? apply)
    {
        Path = string.IsNullOrEmpty(path) ? null : path;
        Property = property;
        CustomName = customName;
        Apply = apply;
    }

    /// <summary>Child path ("a/b") from the animator's entity; null for the entity itself.</summary>
    public string? Path { get; }
    public AnimatedProperty Property { get; }
    public string? CustomName { get; }
    public Action<Entity, float>? Apply { get; }
    public int KeyCount => _keys.Count;

    /// <summary>Adds a key, keeping time order; a key at an existing time replaces it.</summary>
    public void Key(float time, Vector4 value)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        if (i > 0 && _keys[i - 1].Time == time) { _keys[i - 1] = (time, value); return; }
        _keys.Insert(i, (time, value));
    }

    public Vector4 Evaluate(float time)
    {
        if (_keys.Count == 0) return default;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return _keys[^1].Value;
    }

    public bool Matches(string? path, AnimatedProperty property, string? customName)
        => Property == property && Path == (string.IsNullOrEmpty(path) ? null : path) && CustomName == customName;
}
