namespace Starwake.Engine.UI;

/// <summary>
/// Root of a UI tree. Its rectangle is the whole screen: 1080 × 1920 canvas units, origin bottom-left, y up
/// (canvas units equal virtual pixels). Entities under the canvas entity are its widgets; hierarchy order is draw
/// order (later children on top). Canvases draw and take the pointer by <see cref="SortingOrder"/> (higher on top).
/// </summary>
public sealed class Canvas : Component
{
    internal const float Width = 1080f;
    internal const float Height = 1920f;

    /// <summary>1080 × 1920 canvas units.</summary>
    public static Vec2 ReferenceResolution => new(Width, Height);

    internal int Sequence = -1;
    internal bool Registered;

    /// <summary>Higher orders draw above lower ones and are hit-tested first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>When false the canvas neither draws nor takes input (its entities keep running).</summary>
    public bool Visible { get; set; } = true;

    public override void OnEnable() => UiSystem.Of(World).AddCanvas(this);

    public override void OnDisable() => UiSystem.Of(World).RemoveCanvas(this);
}
