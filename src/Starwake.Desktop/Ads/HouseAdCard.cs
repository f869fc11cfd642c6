/*
 * Runs and draws one full-screen ad card, either an interstitial or a rewarded video.
 * HouseAdNetwork creates it, calls Update once a frame with the pointer edges, and acts on the two
 * flags it returns; the card raises no events and does not remove itself. Elapsed is the state
 * nearly everything hangs on: the close button, the reward, the progress bar and the animations
 * are worked out from it. Draw only reads that state and appends items to the list from back to
 * front.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Desktop.Ads;

/// <summary>
/// One full-screen house card while it shows: its clock (unscaled seconds), its close button and, for a
/// rewarded video, its progress. Drawn into the draw list in canvas units above everything else.
/// </summary>
public sealed class HouseAdCard
{
    /// <summary>Above the game's UI.</summary>
    public const int SortingLayer = 10_000;

    /// <summary>
    /// Positions are on a 1080 by 1920 canvas with y growing upwards. The panel covers x 80 to 1000
    /// and y 320 to 1600, which puts the close button 90 units in from its top right corner.
    /// </summary>
    public static readonly Vec2 PanelCentre = new(540f, 960f);
    public static readonly Vec2 PanelSize = new(920f, 1280f);
    public static readonly Vec2 CloseButtonCentre = new(910f, 1510f);
    /// <summary>
    /// Slightly larger than the drawn plate, which is 132 across (radius 66), so a near miss still
    /// counts.
    /// </summary>
    public const float CloseButtonRadius = 72f;

    private static readonly Color Accent = Color.FromHex(0x35E0FF);
    private static readonly Color BodyTint = new(0.80f, 0.86f, 0.96f, 1f);
    private static readonly Color Muted = new(0.62f, 0.68f, 0.80f, 1f);

    private readonly float _closeDelay;
    private readonly float _length;
    private readonly float _outro;
    /// <summary>
    /// True from a press that landed on the visible button until the pointer is released; it also
    /// selects the pressed plate when drawing.
    /// </summary>
    private bool _pressedOnClose;

    /// <summary>
    /// The timings are copied out of the options here and stay fixed for the life of the card.
    /// </summary>
    internal HouseAdCard(HouseAdKind kind, HouseAdContent content, HouseAdOptions options)
    {
        Kind = kind;
        Content = content;
        _closeDelay = options.InterstitialCloseDelay;
        _length = options.RewardedLength;
        _outro = options.RewardedOutro;
    }

    public HouseAdKind Kind { get; }

    public HouseAdContent Content { get; }

    /// <summary>Unscaled seconds since the card opened.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The rewarded video has played to its end.</summary>
    public bool RewardGiven { get; private set; }

    /// <summary>An interstitial's button appears after its delay; a video can always be closed (early: no reward).</summary>
    public bool CloseButtonVisible => Kind == HouseAdKind.Rewarded || Elapsed >= _closeDelay;

    /// <summary>0…1 through the rewarded video.</summary>
    public float Progress => Kind == HouseAdKind.Rewarded && _length > 0f ? Math.Clamp(Elapsed / _length, 0f, 1f) : 0f;

    /// <summary>
    /// A plain distance test in canvas units; a point exactly on the edge is a hit.
    /// </summary>
    public static bool HitsCloseButton(Vec2 p) => Vec2.Distance(p, CloseButtonCentre) <= CloseButtonRadius;

    /// <summary>Advances the card; a close takes a press and a release on the visible button.</summary>
    internal (bool Reward, bool Closed) Update(float dt, bool down, bool up, Vec2 pointer)
    {
        // A negative step counts as zero, so the clock cannot run backwards and hide a button that
        // has appeared.
        Elapsed += Math.Max(0f, dt);
        bool reward = false, closed = false;
        // RewardGiven makes the reward flag true in one call only, however long the card stays
        // open afterwards.
        if (Kind == HouseAdKind.Rewarded && !RewardGiven && Elapsed >= _length)
        {
            RewardGiven = true;
            reward = true;
        }

        // Judged after the clock has advanced. A press made before the button is visible does not
        // arm it, even if the finger is still there when the button appears.
        if (down) _pressedOnClose = CloseButtonVisible && HitsCloseButton(pointer);
        // The release must also be on the button, so sliding off it cancels the close. The flag is
        // cleared either way, and the next close needs a new press.
        if (up)
        {
            if (_pressedOnClose && CloseButtonVisible && HitsCloseButton(pointer)) closed = true;
            _pressedOnClose = false;
        }

        // With the default 5 s length and 0.6 s outro the video closes by itself at 5.6 s. One
        // long step can pass both marks, and then reward and closed are true in the same call.
        if (RewardGiven && Elapsed >= _length + _outro) closed = true;
        return (reward, closed);
    }

    public void Draw(DrawList list)
    {
        // Each helper call takes the next number, so the order of the calls below is the stacking
        // order within the layer: this dark backdrop lies under everything else.
        int order = 0;
        Sprite(list, ref order, SpriteIds.White, new Vec2(540f, 960f), new Vec2(1080f, 1920f), new Color(0.01f, 0f, 0.05f, 0.84f));

        // Swings between 0 and 1 about every 2.6 s (2π / 2.4) and drives the glow, the halo and
        // the flame together.
        float pulse = 0.5f + 0.5f * MathF.Sin(Elapsed * 2.4f);
        // The helpers return a reference to the item inside the draw list, so setting a property
        // on it afterwards changes what is drawn. Without ref var the change would go to a copy.
        ref var glow = ref Sprite(list, ref order, SpriteIds.FxFlash, PanelCentre, PanelSize * 1.05f, new Color(Accent.R, Accent.G, Accent.B, 0.10f + 0.06f * pulse));
        glow.Additive = true;
        ref var panel = ref Sprite(list, ref order, SpriteIds.UiPanel, PanelCentre, PanelSize, Color.White);
        panel.NineSlice = true;

        float top = PanelCentre.Y + PanelSize.Y / 2f;
        float left = PanelCentre.X - PanelSize.X / 2f;
        if (Kind == HouseAdKind.Rewarded)
            Sprite(list, ref order, SpriteIds.UiIconVideo, new Vec2(left + 110f, top - 110f), new Vec2(88f, 88f), Accent);
        // The box runs from x 250 to 830, between the video icon, which ends at 234, and the close
        // button's hit circle, which begins at 838.
        Text(list, ref order, Content.Kicker, new Vec2(left + 170f, top - 150f), new Vec2(PanelSize.X - 340f, 80f), 40f, Accent);
        Sprite(list, ref order, SpriteIds.White, new Vec2(540f, top - 170f), new Vec2(180f, 6f), Accent);

        // The icon floats; during a video the ship also sways, so the card reads as playing.
        var iconCentre = new Vec2(540f, 1150f + 16f * MathF.Sin(Elapsed * 3f));
        ref var halo = ref Sprite(list, ref order, SpriteIds.FxFlash, iconCentre, new Vec2(460f, 460f), new Color(Accent.R, Accent.G, Accent.B, 0.35f + 0.25f * pulse));
        halo.Additive = true;
        ref var icon = ref Sprite(list, ref order, Content.IconSprite, iconCentre, Content.IconSize, Color.White);
        if (Kind == HouseAdKind.Rewarded)
        {
            icon.Rotation = 6f * MathF.Sin(Elapsed * 2f);
            // The flame hangs from the bottom of the icon: for a 300 high icon its centre is 164
            // to 170 below the icon's, moving with the pulse.
            ref var flame = ref Sprite(list, ref order, SpriteIds.PlayerFlame, iconCentre + new Vec2(0f, -Content.IconSize.Y * 0.5f - 20f + 6f * pulse), new Vec2(72f, 144f + 30f * pulse), Color.White);
            flame.Additive = true;
            flame.Rotation = icon.Rotation;
        }

        ref var title = ref Text(list, ref order, Content.Title, new Vec2(left + 60f, 850f), new Vec2(PanelSize.X - 120f, 120f), 84f, Color.White);
        title.Wrap = true;
        ref var body = ref Text(list, ref order, Content.Body, new Vec2(left + 90f, 560f), new Vec2(PanelSize.X - 180f, 280f), 44f, BodyTint);
        body.Wrap = true;
        // Replaces the middle alignment set by Text, so short and long bodies start at the same
        // height.
        body.VAlign = TextVAlign.Top;

        if (Kind == HouseAdKind.Rewarded) DrawProgress(list, ref order);
        else
        {
            string footer = CloseButtonVisible ? "Tap X to continue" : "You can close this in a moment";
            Text(list, ref order, footer, new Vec2(left + 60f, 380f), new Vec2(PanelSize.X - 120f, 70f), 36f, Muted);
        }

        DrawCloseButton(list, ref order);
    }

    /// <summary>
    /// Shares the caller's order counter by reference, so the bar and its label stack above what
    /// Draw has already added.
    /// </summary>
    private void DrawProgress(DrawList list, ref int order)
    {
        var centre = new Vec2(540f, 430f);
        var size = new Vec2(760f, 48f);
        ref var frame = ref Sprite(list, ref order, SpriteIds.UiLoadingFrame, centre, size, Color.White);
        frame.NineSlice = true;
        ref var fill = ref Sprite(list, ref order, SpriteIds.UiLoadingFill, centre, size, Accent);
        fill.Fill = FillMethod.Horizontal;
        // The fill is laid out at full size and cut to Progress, so it keeps lining up with the
        // frame at every amount.
        fill.FillAmount = Progress;
        // Rounds up, so 3.2 s into a 5 s video it shows 2. The floor of 1 keeps "0 s" off the
        // screen while the reward has not been given.
        string label = RewardGiven
            ? "Reward earned: your ship is back!"
            : $"Reward in {Math.Max(1, (int)MathF.Ceiling(_length - Elapsed))} s";
        Text(list, ref order, label, new Vec2(140f, 470f), new Vec2(800f, 70f), 40f, RewardGiven ? Accent : Muted);
    }

    private void DrawCloseButton(DrawList list, ref int order)
    {
        if (CloseButtonVisible)
        {
            string plate = _pressedOnClose ? SpriteIds.UiButtonRoundPressed : SpriteIds.UiButtonRound;
            Sprite(list, ref order, plate, CloseButtonCentre, new Vec2(132f, 132f), Color.White);
            Sprite(list, ref order, SpriteIds.UiIconClose, CloseButtonCentre, new Vec2(84f, 84f), Color.White);
            return;
        }

        // Until the button appears, a ring in its place counts the seconds down.
        Sprite(list, ref order, SpriteIds.HudGaugeRingBg, CloseButtonCentre, new Vec2(112f, 112f), new Color(1f, 1f, 1f, 0.7f));
        // Also rounds up: with a 2 s delay it shows 2 until one second has passed, then 1 until
        // the button takes its place.
        int secondsLeft = Math.Max(1, (int)MathF.Ceiling(_closeDelay - Elapsed));
        // Text is placed by its bottom-left corner, so half the 112 box is subtracted to centre
        // the number on the ring.
        Text(list, ref order, secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture),
            CloseButtonCentre - new Vec2(56f, 56f), new Vec2(112f, 112f), 48f, Muted);
    }

    /// <summary>
    /// Sprites are placed by their centre, unlike text. Raises order for the caller, and returns
    /// the new item so that rarer settings such as Additive can be added.
    /// </summary>
    private static ref DrawItem Sprite(DrawList list, ref int order, string sprite, Vec2 centre, Vec2 size, Color tint)
    {
        ref var it = ref list.Add();
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.Screen;
        it.SortingLayer = SortingLayer;
        it.Order = order++;
        it.SpriteId = sprite;
        it.Position = centre;
        it.Size = size;
        it.Tint = tint;
        return ref it;
    }

    // Text boxes are given by their bottom-left corner and size.
    private static ref DrawItem Text(DrawList list, ref int order, string text, Vec2 bottomLeft, Vec2 size, float fontSize, Color tint)
    {
        ref var it = ref list.Add();
        it.Kind = DrawKind.Text;
        it.Space = DrawSpace.Screen;
        it.SortingLayer = SortingLayer;
        it.Order = order++;
        it.Text = text;
        it.Position = bottomLeft;
        it.Size = size;
        // For a text item Width carries the font size; the box is in Size.
        it.Width = fontSize;
        it.Align = TextAlign.Center;
        it.VAlign = TextVAlign.Middle;
        it.Tint = tint;
        return ref it;
    }
}
