namespace Starwake.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0…1 by default) set by dragging on the track or
/// handle, or from code. <see cref="OnValueChanged"/> fires whenever the value changes, also when set from code, and
/// not when set to the value it already has. The fill rectangle spans the track up to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private RectTransform? _fill, _handle;
    private float _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Round values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); Layout(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); Layout(); }
    }

    /// <summary>The value, clamped to the range; setting a different value fires <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0…1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true);
    }

    /// <summary>Rectangle stretched from the track's start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set { _fill = value; Layout(); }
    }

    /// <summary>Rectangle placed at the value along the track (its anchors along the axis are driven).</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set { _handle = value; Layout(); }
    }

    /// <summary>Share of the range one left or right press moves the focused slider.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>Left/right on the focused slider (up/down on a vertical one) moves the value by <see cref="KeyStep"/> of the range.</summary>
    internal override bool Adjust(Vec2 direction)
    {
        if (!IsInteractable()) return false;
        float along = Vertical ? direction.Y : direction.X;
        if (along == 0f) return false;
        float step = (_max - _min) * KeyStep;
        if (WholeNumbers) step = MathF.CopySign(MathF.Max(1f, MathF.Round(MathF.Abs(step))), step);
        Value = _value + MathF.Sign(along) * (Reversed ? -step : step);
        return true;
    }

    /// <summary>Sets the value without firing <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        Layout();
        if (notify) OnValueChanged.Dispatch(IsAttached ? World : null, this, "value changed", v);
    }

    public override void Awake() => Layout();

    /// <summary>Drives the fill and handle anchors from the value.</summary>
    private void Layout()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fill != null)
        {
            Vec2 min = _fill.AnchorMin, max = _fill.AnchorMax;
            if (Reversed) { Set(ref min, axis, 1f - n); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, n); }
            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle != null)
        {
            float at = Reversed ? 1f - n : n;
            Vec2 min = _handle.AnchorMin, max = _handle.AnchorMax;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handle.AnchorMin = min;
            _handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vec2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the pointer is measured against: the handle's area, else the fill's, else the slider's own.</summary>
    private RectTransform? Track()
    {
        if (_handle != null && _handle.IsAttached && _handle.Entity.Parent?.GetComponent<RectTransform>() is { } hp) return hp;
        if (_fill != null && _fill.IsAttached && _fill.Entity.Parent?.GetComponent<RectTransform>() is { } fp) return fp;
        return GetComponent<RectTransform>();
    }

    /// <summary>Normalised position of a canvas point along the track; NaN when it cannot be mapped.</summary>
    private float NormalizedAt(Vec2 canvasPoint)
    {
        var track = Track();
        if (track == null || !track.TryCanvasToLocal(canvasPoint, out var local)) return float.NaN;
        Vec2 size = UiFrame.Resolve(track.Entity).Size;
        float len = Vertical ? size.Y : size.X;
        if (len <= 0f) return float.NaN;
        float t = (Vertical ? local.Y : local.X) / len;
        return Reversed ? 1f - t : t;
    }

    internal override void PointerDown(Vec2 canvasPoint)
    {
        if (!IsInteractable()) return;
        _grabOffset = 0f;
        // Grabbing the handle keeps its offset, so the value does not jump to the pointer.
        if (_handle != null && _handle.IsAttached && _handle.Entity.ActiveInHierarchy && _handle.Contains(canvasPoint))
        {
            float at = NormalizedAt(canvasPoint);
            if (!float.IsNaN(at)) _grabOffset = at - NormalizedValue;
            return;
        }
        PointerDrag(canvasPoint);
    }

    internal override void PointerDrag(Vec2 canvasPoint)
    {
        if (!IsInteractable()) return;
        float at = NormalizedAt(canvasPoint);
        if (float.IsNaN(at)) return;
        NormalizedValue = at - _grabOffset;
    }
}
