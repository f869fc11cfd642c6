using Starwake.Engine.Input;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

// Navigation without a pointer: a focus ring on one widget of the top-most screen, moved by the direction actions
// (keys, d-pad, stick), pressed by confirm; back presses the screen's back button. Only widgets that a click at
// their centre would reach take the focus, so a dialog keeps the ring to itself.
public sealed partial class UiSystem
{
    private readonly List<Selectable> _candidates = new();

    /// <summary>The widget the focus ring is on (kept while the pointer is used, only hidden); null when none.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True while the ring is drawn: after any navigation input, until the pointer presses again.</summary>
    public bool FocusRingVisible { get; private set; } = true;

    /// <summary>Nine-slice sprite drawn around the focused widget (widgets may name their own); no ring when null.</summary>
    public string? FocusRingSprite { get; set; }

    /// <summary>Tint of the focus ring (white keeps the sprite's own colours).</summary>
    public Color FocusRingColor { get; set; } = Color.White;

    /// <summary>Canvas units the ring stands out around the widget's rectangle on each side.</summary>
    public float FocusRingPadding { get; set; } = 12f;

    /// <summary>
    /// While true the UI ignores navigation, confirm and back (a screen is listening for a key to bind); the
    /// pointer still works.
    /// </summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>Puts the focus ring on a widget (shown); null clears it.</summary>
    public void SetFocus(Selectable? widget)
    {
        MoveFocus(widget);
        FocusRingVisible = true;
    }

    /// <summary>
    /// The widgets the ring can reach now, in draw order: navigable, interactable, and on top at their centre (what a
    /// click there would press). Also what scripts mean by a widget being clickable.
    /// </summary>
    public IReadOnlyList<Selectable> FocusCandidates()
    {
        BuildNodes();
        CollectCandidates();
        return _candidates;
    }

    /// <summary>True when a press at the widget's centre would select it: shown, interactable, not covered.</summary>
    public bool IsOnTop(Selectable widget)
    {
        if (!widget.IsAttached || !widget.IsInteractable()) return false;
        BuildNodes();
        return HitTest(UiFrame.Resolve(widget.Entity).WorldCenter, out _) == widget;
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (!n.Blocks) continue;
            var comps = n.Entity.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Selectable s || !s.Navigable || !s.IsInteractable()) continue;
                if (HitTest(n.Frame.WorldCenter, out _) == s) _candidates.Add(s);
            }
        }
    }

    private void PointerTookFocus(Selectable? hit)
    {
        FocusRingVisible = false;
        if (hit != null && hit.Navigable) MoveFocus(hit);
        else ApplyRingLook();
    }

    private void MoveFocus(Selectable? s)
    {
        if (Focused == s) { ApplyRingLook(); return; }
        if (Focused != null) Focused.ShowsFocusRing = false;
        Focused = s;
        ApplyRingLook();
    }

    private void ApplyRingLook()
    {
        if (Focused != null) Focused.ShowsFocusRing = FocusRingVisible && Focused.IsInteractable();
    }

    private void Navigate(InputState input, bool fieldHadKeyboard)
    {
        // Keep the ring on the screen in front: when its widget was hidden, covered or disabled, start again.
        if (Focused != null && (!Focused.IsAttached || Focused.Entity.IsDestroyed || !Focused.Navigable || !IsReachable(Focused))) MoveFocus(null);
        if (Focused == null)
        {
            CollectCandidates();
            if (_candidates.Count > 0) MoveFocus(DefaultOf(_candidates));
        }
        if (NavigationSuspended)
        {
            // The screen listening for a key takes every press: nothing else may answer it this frame.
            foreach (var action in InputBindings.Actions) input.ConsumeAction(action);
            return;
        }

        if (input.IsActionDown(InputAction.Back))
        {
            var back = BackButton();
            if (back != null)
            {
                if (FocusedField != null) Unfocus(FocusedField, true);
                input.ConsumeAction(InputAction.Back);
                input.ConsumeAction(InputAction.Pause);
                back.Submit();
                return;
            }
        }

        Vec2 dir = Vec2.Zero;
        if (input.IsActionDown(InputAction.Up)) dir = Vec2.Up;
        else if (input.IsActionDown(InputAction.Down)) dir = new Vec2(0f, -1f);
        else if (input.IsActionDown(InputAction.Left)) dir = new Vec2(-1f, 0f);
        else if (input.IsActionDown(InputAction.Right)) dir = Vec2.Right;
        bool confirm = input.IsActionDown(InputAction.Confirm);
        if (dir == Vec2.Zero && !confirm) return;
        if (Focused == null) return;

        if (!FocusRingVisible)
        {
            // The first key after pointer use shows where the ring is rather than acting blind.
            FocusRingVisible = true;
            ApplyRingLook();
            if (confirm) input.ConsumeAction(InputAction.Confirm);
            return;
        }
        if (confirm)
        {
            input.ConsumeAction(InputAction.Confirm);
            if (Focused is InputField f && f == FocusedField) return; // already typing
            Focused.Submit();
            return;
        }
        if (fieldHadKeyboard && FocusedField == Focused && dir.X != 0f) return; // the caret moves, not the ring
        if (Focused.Adjust(dir)) return;
        var next = Neighbour(Focused, dir);
        if (next == null) return;
        if (FocusedField != null) Unfocus(FocusedField, true);
        MoveFocus(next);
        ConsumeDirections(input);
    }

    private static void ConsumeDirections(InputState input)
    {
        input.ConsumeAction(InputAction.Up);
        input.ConsumeAction(InputAction.Down);
        input.ConsumeAction(InputAction.Left);
        input.ConsumeAction(InputAction.Right);
    }

    private bool IsReachable(Selectable s)
    {
        if (!s.IsAttached || !s.IsInteractable() || !s.Entity.ActiveInHierarchy) return false;
        for (int i = 0; i < _nodeCount; i++)
            if (_nodes[i].Entity == s.Entity) return _nodes[i].Blocks && HitTest(_nodes[i].Frame.WorldCenter, out _) == s;
        return false;
    }

    /// <summary>The top-most widget that answers back and is on top; null when the screen has none.</summary>
    private Selectable? BackButton()
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.Blocks) continue;
            var comps = n.Entity.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Selectable { AnswersBack: true } s && s.IsInteractable() && HitTest(n.Frame.WorldCenter, out _) == s)
                    return s;
        }
        return null;
    }

    private static Selectable DefaultOf(List<Selectable> candidates)
    {
        foreach (var c in candidates) if (c.DefaultFocus) return c;
        Selectable best = candidates[0];
        Vec2 bp = CentreOf(best);
        for (int i = 1; i < candidates.Count; i++)
        {
            var p = CentreOf(candidates[i]);
            // Top-most first, then left-most (within a pixel counts as the same row).
            if (p.Y > bp.Y + 1f || (MathF.Abs(p.Y - bp.Y) <= 1f && p.X < bp.X)) { best = candidates[i]; bp = p; }
        }
        return best;
    }

    /// <summary>
    /// The widget the ring moves to from <paramref name="from"/> in <paramref name="dir"/>: the explicit neighbour
    /// when one is set and reachable, else the nearest candidate ahead, sideways distance (off the line of travel)
    /// counting double, so a column or row is followed before a jump across.
    /// </summary>
    private Selectable? Neighbour(Selectable from, Vec2 dir)
    {
        CollectCandidates();
        var explicitNext = from.ExplicitNeighbour(dir);
        if (explicitNext != null && _candidates.Contains(explicitNext)) return explicitNext;
        Vec2 origin = CentreOf(from);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var rect = UiFrame.Resolve(c.Entity).WorldRect;
            Vec2 d = rect.Center - origin;
            float along = Vec2.Dot(d, dir);
            if (along <= 1f) continue;
            // Sideways: how far the candidate's rectangle lies off the line of travel (0 when the line crosses it), so a
            // wide slider beside a small button counts as straight ahead.
            float side = dir.X == 0f
                ? MathF.Max(0f, MathF.Max(rect.Min.X - origin.X, origin.X - rect.Max.X))
                : MathF.Max(0f, MathF.Max(rect.Min.Y - origin.Y, origin.Y - rect.Max.Y));
            // Left and right stay on the row: nothing further off it than ahead (up and down may cross to another column).
            if (dir.X != 0f && side > along) continue;
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vec2 CentreOf(Selectable s) => UiFrame.Resolve(s.Entity).WorldCenter;

    private void EmitFocusRing(DrawList list, in UiFrame frame, float alpha, int order)
    {
        var widget = Focused!;
        string? sprite = widget.FocusRingSprite ?? FocusRingSprite;
        if (sprite == null || alpha <= 0f) return;
        Vec2 size = new(frame.Size.X * frame.Matrix.ScaleX + 2f * FocusRingPadding, frame.Size.Y * frame.Matrix.ScaleY + 2f * FocusRingPadding);
        if (!widget.FocusRingNineSlice)
        {
            float side = MathF.Max(size.X, size.Y);
            size = new Vec2(side, side);
        }
        var tint = FocusRingColor;
        ref var it = ref list.Add();
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.Screen;
        it.Order = order;
        it.SpriteId = sprite;
        it.Position = frame.WorldCenter;
        it.Size = size;
        it.Rotation = frame.Matrix.RotationDegrees;
        it.Tint = new Color(tint.R, tint.G, tint.B, tint.A * alpha);
        it.NineSlice = widget.FocusRingNineSlice;
        it.Fill = FillMethod.None;
        it.FillAmount = 1f;
    }
}
