using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>
/// The world's UI: pointer events for every canvas (in <see cref="FramePhase.EarlyUpdate"/>, after the input snapshot,
/// on unscaled time, so it works at time scale 0) and the UI's draw items. A press on the top-most interactive widget
/// under the pointer selects it until the pointer is released (<see cref="CurrentSelected"/>); a press on anything else
/// selects nothing. A button clicks when released over the widget the press began on.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Order of the UI pass within <see cref="FramePhase.EarlyUpdate"/>.</summary>
    public const int EarlyUpdateOrder = -100;

    /// <summary>Order of the UI among the render service's contributors.</summary>
    public const int RenderContributorOrder = 100;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private int _canvasSequence;
    private Node[] _nodes = new Node[128];
    private int _nodeCount;
    private Vec2 _lastPointer;

    private struct Node
    {
        public Entity Entity;
        public UiFrame Frame;
        public float Alpha;
        public bool HitTarget;
        public bool Blocks;
        public int Order;
    }

    public UiSystem(World world)
    {
        _world = world;
        world.RegisterSystem(FramePhase.EarlyUpdate, Tick, EarlyUpdateOrder);
        RenderService.Of(world).AddContributor(RenderContributorOrder, Contribute);
    }

    /// <summary>The world's UI system, made on first use.</summary>
    public static UiSystem Of(World world) => world.GetService(static w => new UiSystem(w));

    /// <summary>The widget being pressed: set on pointer down over it, cleared on release. Null when none.</summary>
    public Selectable? CurrentSelected { get; private set; }

    /// <summary>True while a UI element is selected (pressed and not yet released); the ship's steering ignores the pointer then.</summary>
    public bool IsPointerOverSelected => CurrentSelected != null;

    /// <summary>The interactive widget under the pointer this frame (hover look).</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>True when the top-most thing under the pointer is a UI element that takes the pointer (widget or panel).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The input field that has the keyboard.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>Text widths and sprite sizes from the renderer (estimates until the host sets its own).</summary>
    public IUiMetrics Metrics { get; set; } = EstimatedUiMetrics.Instance;

    /// <summary>Active canvases, in draw order.</summary>
    public int CanvasCount => _canvases.Count;

    // --- canvases --------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.Sequence < 0) c.Sequence = _canvasSequence++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _canvases.Remove(c);
    }

    /// <summary>Stable insertion sort by sorting order, then by first registration (no allocation).</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(_canvases[j], c)) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.Sequence > b.Sequence;

    // --- the UI tree of this frame ------------------------------------------------------------

    /// <summary>Flattens every visible canvas into draw order with resolved rectangles, alpha and gating.</summary>
    private void BuildNodes()
    {
        _nodeCount = 0;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Visible || !c.IsActiveAndEnabled) continue;
            Visit(c.Entity, UiFrame.Canvas, 1f, true, true, c.SortingOrder);
        }
    }

    private void Visit(Entity e, in UiFrame frame, float alpha, bool interactable, bool blocks, int order)
    {
        var comps = e.Components;
        bool target = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Selectable s)
            {
                s.GroupInteractable = interactable;
                if (s.Enabled) target = true;
            }
            else if (c is Graphic gr && gr.Enabled && gr.RaycastTarget) target = true;
            else if (c is VerticalLayoutGroup layout && layout.Enabled) layout.Arrange(e);
        }
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        ref var n = ref _nodes[_nodeCount++];
        n.Entity = e;
        n.Frame = frame;
        n.Alpha = alpha;
        n.HitTarget = target;
        n.Blocks = blocks;
        n.Order = order;

        for (int i = 0; i < e.ChildCount; i++)
        {
            var ch = e.GetChild(i);
            if (!ch.ActiveInHierarchy || ch.GetComponent<Canvas>() != null) continue; // a nested canvas draws on its own
            Visit(ch, frame.Child(ch, ch.GetComponent<RectTransform>()), alpha, interactable, blocks, order);
        }
    }

    /// <summary>
    /// The top-most node under the point that takes the pointer, and the interactive widget it belongs to (the nearest
    /// enabled widget on it or above it). A disabled widget or a plain panel on top blocks what lies beneath.
    /// </summary>
    private Selectable? HitTest(Vec2 p, out bool overUi)
    {
        overUi = false;
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.HitTarget || !n.Blocks || !n.Frame.Contains(p)) continue;
            overUi = true;
            for (Entity? e = n.Entity; e != null; e = e.Parent)
            {
                var comps = e.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Selectable s && s.IsActiveAndEnabled) return s.IsInteractable() ? s : null;
                if (e.GetComponent<Canvas>() != null) break;
            }
            return null;
        }
        return null;
    }

    /// <summary>The interactive widget a press at <paramref name="canvasPoint"/> would select now, or null.</summary>
    public Selectable? SelectableAt(Vec2 canvasPoint)
    {
        BuildNodes();
        return HitTest(canvasPoint, out _);
    }

    // --- pointer and keyboard ------------------------------------------------------------------

    /// <summary>
    /// Forgets the press in progress: the widget it began on is no longer pressed or selected and will not be
    /// clicked by the release. For a fresh start (a run) that must not depend on where a finger went down before it.
    /// </summary>
    public void ReleasePointer()
    {
        if (CurrentSelected == null) return;
        CurrentSelected.IsPressed = false;
        CurrentSelected = null;
    }

    private void Tick()
    {
        var input = _world.Input;
        Vec2 p = input.PointerPosition;
        bool fieldHadKeyboard = FocusedField != null;
        input.KeyboardCapturedByText = fieldHadKeyboard;
        BuildNodes();
        var hit = HitTest(p, out bool overUi);
        IsPointerOverUi = overUi;

        if (input.PointerDown)
        {
            if (CurrentSelected != null) { CurrentSelected.IsPressed = false; CurrentSelected = null; }
            if (FocusedField != null && FocusedField != hit) Unfocus(FocusedField, true);
            CurrentSelected = hit;
            PointerTookFocus(hit);
            if (hit != null)
            {
                hit.IsPressed = true;
                hit.PointerDown(p);
            }
        }
        else if (CurrentSelected != null && input.PointerHeld && p != _lastPointer)
        {
            CurrentSelected.PointerDrag(p);
        }
        _lastPointer = p;

        if (input.PointerUp && CurrentSelected != null)
        {
            var s = CurrentSelected;
            CurrentSelected = null;
            s.IsPressed = false;
            s.PointerUp(p, hit == s);
        }

        // While the pointer is held only the widget the press began on can show hover (a finger dragged over
        // other buttons lights nothing).
        SetHovered(input.PointerHeld ? (hit != null && hit == CurrentSelected ? hit : null) : hit);

        var fieldBeforeKeys = FocusedField;
        Navigate(input, fieldHadKeyboard);

        // A field that the confirm key just opened starts reading keys next frame (that Enter is not its submit).
        var field = FocusedField;
        if (field != null && field == fieldBeforeKeys)
        {
            if (!field.IsInteractable()) Unfocus(field, false);
            else if (field.HandleKeyboard(input)) Unfocus(field, true);
        }
    }

    private void SetHovered(Selectable? s)
    {
        if (Hovered == s) return;
        if (Hovered != null) Hovered.IsHovered = false;
        Hovered = s;
        if (s != null) s.IsHovered = true;
    }

    internal void Focus(InputField field)
    {
        if (FocusedField == field) return;
        if (FocusedField != null) Unfocus(FocusedField, true);
        FocusedField = field;
        field.SetFocused(true);
    }

    internal void Unfocus(InputField field, bool endEdit)
    {
        if (FocusedField != field) return;
        FocusedField = null;
        field.SetFocused(false);
        if (endEdit) field.EndEdit();
    }

    // --- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Appends the UI's items (screen space, canvas units) to the frame's draw list: canvases by sorting order
    /// (as the items' <see cref="DrawItem.Order"/>), then hierarchy order. Widget state looks are applied first.
    /// The render service calls it each frame; tests may call it on a list of their own.
    /// </summary>
    public void Contribute(DrawList list)
    {
        BuildNodes();
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            var comps = n.Entity.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Selectable s && s.Enabled) s.ApplyLook();
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Graphic g && g.Enabled) g.Emit(list, n.Frame, n.Alpha, n.Order, this);
            if (FocusRingVisible && Focused != null && Focused.Entity == n.Entity) EmitFocusRing(list, n.Frame, n.Alpha, n.Order);
        }
    }

    // --- automation -----------------------------------------------------------------------------

    /// <summary>A button whose bound handler has this name (see <see cref="Button.IsBoundTo"/>); interactive ones first.</summary>
    public Button? FindButtonByHandlerName(string handlerName) => FindButton(handlerName, byHandler: true);

    /// <summary>A button on an entity of this name; interactive ones first.</summary>
    public Button? FindButtonByEntityName(string entityName) => FindButton(entityName, byHandler: false);

    private Button? FindButton(string name, bool byHandler)
    {
        Button? fallback = null;
        foreach (var b in _world.FindComponents<Button>())
        {
            bool match = byHandler ? b.IsBoundTo(name) : b.Entity.Name == name;
            if (!match) continue;
            if (b.IsInteractable() && OnVisibleCanvas(b.Entity)) return b;
            fallback ??= b;
        }
        return fallback;
    }

    private static bool OnVisibleCanvas(Entity e)
    {
        for (Entity? x = e; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return c.Visible && c.IsActiveAndEnabled;
        return false;
    }

    /// <summary>Centre of a widget's rectangle in canvas units, which are the virtual screen's pixels (feed it as the pointer).</summary>
    public Vec2 GetScreenCentre(RectTransform rect) => rect.GetWorldCenter();

    /// <summary>Centre of the rectangle of the entity a widget is on, in canvas units.</summary>
    public Vec2 GetScreenCentre(Component widget) => UiFrame.Resolve(widget.Entity).WorldCenter;
}
