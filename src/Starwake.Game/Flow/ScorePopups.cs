using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// "+N" pop-ups where enemies die: a fixed ring of texts made with the scene, reused oldest first, so steady play
/// allocates nothing (each label is written into its text's own buffer). They rise and fade on game time, so a
/// pause holds them.
/// </summary>
public sealed class ScorePopups : Component
{
    /// <summary>The reusable texts (children of the play HUD, anchored at the canvas's lower-left corner).</summary>
    public Text[] slots = [];

    /// <summary>Seconds a pop-up shows.</summary>
    public float seconds = 0.75f;

    /// <summary>Canvas units a pop-up rises while it shows.</summary>
    public float rise = 110f;

    /// <summary>Colour of a pop-up at its start.</summary>
    public Color color = new(1f, 0.86f, 0.3f, 1f);

    private float[] _age = [];
    private Vec2[] _from = [];
    private int _next;

    /// <summary>Pop-ups showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _age.Length; i++) if (_age[i] < seconds) n++;
            return n;
        }
    }

    public override void Awake() => EnsureSlots();

    // The HUD may be hidden (not yet awake) when the first run clears the pop-ups.
    private void EnsureSlots()
    {
        if (_age.Length == slots.Length) return;
        _age = new float[slots.Length];
        _from = new Vec2[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            _age[i] = float.MaxValue;
            Hide(slots[i]);
            slots[i].ReserveChars(LabelCapacity); // the first pop-up of a slot writes into room made now
        }
    }

    // "+" and the digits of the largest int.
    private const int LabelCapacity = 11;

    /// <summary>Shows "+<paramref name="points"/>" at the world point <paramref name="at"/>; nothing for no points.</summary>
    public void Show(Vec3 at, int points)
    {
        if (points <= 0 || slots.Length == 0) return;
        EnsureSlots();
        // "+N" written into the slot's own buffer: a new value makes no string.
        Span<char> label = stackalloc char[LabelCapacity];
        label[0] = '+';
        points.TryFormat(label[1..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        int i = _next;
        _next = (_next + 1) % slots.Length;
        // Placed as the camera at rest sees the point: a shake (drawn from the effects stream) never moves the HUD.
        var cam = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        float ppu = cam.PixelsPerUnit;
        _from[i] = new Vec2(screen.Width / 2f + at.X * ppu, screen.Height / 2f + at.Y * ppu);
        _age[i] = 0f;
        slots[i].SetChars(label[..(1 + digits)]);
        Place(i, 0f);
    }

    /// <summary>Takes every pop-up off the screen (a run ends or is left).</summary>
    public void Clear()
    {
        EnsureSlots();
        for (int i = 0; i < slots.Length; i++) { _age[i] = float.MaxValue; Hide(slots[i]); }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (_age[i] >= seconds) continue;
            _age[i] += dt;
            if (_age[i] >= seconds) { Hide(slots[i]); continue; }
            Place(i, _age[i] / seconds);
        }
    }

    private void Place(int i, float t)
    {
        var text = slots[i];
        text.Entity.Position = new Vec3(_from[i].X, _from[i].Y + rise * t, 0f);
        float alpha = 1f - t * t;
        text.Color = new Color(color.R, color.G, color.B, color.A * alpha);
        float scale = t < 0.15f ? 0.7f + 2f * t : 1f;
        text.Entity.LocalScale = new Vec3(scale, scale, 1f);
    }

    private static void Hide(Text text)
    {
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, 0f);
    }
}
