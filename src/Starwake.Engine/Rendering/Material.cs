namespace Starwake.Engine.Rendering;

/// <summary>
/// Surface settings of a renderer: an optional main texture that replaces the renderer's sprite, a texture offset
/// (0…1 wraps; the scrolling background moves it) and tiling (repeats across the quad), and a colour multiplier.
/// A material may be shared by several renderers; changing it changes all of them.
/// </summary>
public sealed class Material
{
    private string? _mainTexture;
    private Vec2 _offset;
    private Vec2 _tiling = Vec2.One;
    private Color _color = Color.White;

    // The enabled sprite renderers using this material: they keep what they draw in the render service's flat
    // per-renderer data, so a change here is pushed to them. Each knows its place in the list (O(1) removal).
    private List<SpriteRenderer>? _users;

    public Material() { }

    public Material(string? mainTexture, string name = "Material")
    {
        _mainTexture = mainTexture;
        Name = name;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Sprite id drawn instead of the renderer's own sprite; null keeps the renderer's.</summary>
    public string? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Changed(); }
    }

    /// <summary>Texture-space offset, in texture units.</summary>
    public Vec2 MainTextureOffset
    {
        get => _offset;
        set { _offset = value; Changed(); }
    }

    /// <summary>Texture repeats across the quad.</summary>
    public Vec2 Tiling
    {
        get => _tiling;
        set { _tiling = value; Changed(); }
    }

    /// <summary>Multiplied into the renderer's tint.</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    public override string ToString() => Name;

    internal void Attach(SpriteRenderer user)
    {
        if (user.MaterialIndex >= 0) return; // a renderer uses one material at a time
        _users ??= new List<SpriteRenderer>(1);
        user.MaterialIndex = _users.Count;
        _users.Add(user);
    }

    internal void Detach(SpriteRenderer user)
    {
        int i = user.MaterialIndex;
        if (_users == null || (uint)i >= (uint)_users.Count || _users[i] != user) return;
        int last = _users.Count - 1;
        if (i != last)
        {
            _users[i] = _users[last];
            _users[i].MaterialIndex = i;
        }
        _users.RemoveAt(last);
        user.MaterialIndex = -1;
    }

    private void Changed()
    {
        var users = _users;
        if (users == null) return;
        for (int i = 0; i < users.Count; i++) users[i].MaterialChanged();
    }
}
