/*
 * Creates the entities and components of canvas screens, so that scene builders give only names,
 * places, captions and handlers. A screen starts with Canvas, whose entity becomes the parent for
 * the other calls. Node (a sized rectangle) and Fill (a stretched one) are the two layout
 * primitives; the widget methods call one of them and then add images, text or a control with
 * UiStyle colours and sizes. Calls return the new entity or its main component, so the caller can
 * nest further widgets or adjust it. The kit keeps no record of what it made; its only state is
 * the world.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>Makes styled widgets under a parent, in canvas units (1080 × 1920, y up).</summary>
public sealed class UiKit(World world)
{
    /// <summary>
    /// Node and Fill create their entities in this world, while Canvas asks the scene for its root.
    /// </summary>
    public World World { get; } = world;

    /// <summary>A canvas root in <paramref name="scene"/>.</summary>
    public Entity Canvas(Engine.Scenes.Scene scene, string name, int sortingOrder = 0)
    {
        var e = scene.CreateEntity(name);
        e.AddComponent(new Canvas { SortingOrder = sortingOrder });
        e.AddComponent(new RectTransform().Stretch());
        return e;
    }

    /// <summary>An empty rectangle anchored at <paramref name="anchor"/> (fractions of the parent).</summary>
    public Entity Node(Entity parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        // The anchor is a single point, so SizeDelta is the rectangle's own size and does not grow
        // with the parent; position is the offset from that point.
        var e = new Entity(World, name);
        e.SetParent(parent, false);
        e.AddComponent(new RectTransform { Anchor = anchor, SizeDelta = size, AnchoredPosition = position });
        return e;
    }

    /// <summary>A rectangle centred in its parent at <paramref name="position"/>.</summary>
    public Entity Node(Entity parent, string name, Vec2 position, Vec2 size) => Node(parent, name, new Vec2(0.5f, 0.5f), position, size);

    /// <summary>A rectangle filling its parent.</summary>
    public Entity Fill(Entity parent, string name)
    {
        var e = new Entity(World, name);
        e.SetParent(parent, false);
        e.AddComponent(new RectTransform().Stretch());
        return e;
    }

    /// <summary>A full-screen dimmer that also keeps the pointer from the widgets below.</summary>
    public Image Backdrop(Entity parent, Color? color = null)
    {
        // The image has no sprite, only a colour, and leaves RaycastTarget unset where decorative
        // images turn it off. Add it before the window's plate and buttons, as the window builders
        // do, so they lie over it.
        var e = Fill(parent, "Backdrop");
        return e.AddComponent(new Image { SpriteId = null, Color = color ?? UiStyle.Backdrop });
    }

    /// <summary>A dark translucent rounded plate.</summary>
    public Panel Plate(Entity parent, string name, Vec2 position, Vec2 size)
    {
        var e = Node(parent, name, position, size);
        return e.AddComponent(new Panel { SpriteId = SpriteIds.UiPanel, Color = UiStyle.PlateTint });
    }

    /// <summary>
    /// Size is a bounding box, since the aspect is preserved. Pointer hits are off, so an icon
    /// placed on a button does not take the press from it.
    /// </summary>
    public Image Picture(Entity parent, string name, string spriteId, Vec2 position, Vec2 size, Color? tint = null)
    {
        var e = Node(parent, name, position, size);
        return e.AddComponent(new Image { SpriteId = spriteId, Color = tint ?? Color.White, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>An image cut by its fill amount (bars and gauges).</summary>
    public Image FillImage(Entity parent, string name, string spriteId, Vec2 position, Vec2 size, FillMethod method, Color? tint = null)
    {
        // Starts full; a bar that should begin empty needs FillAmount set afterwards, as the
        // loading bar does. Only horizontal bars are nine-sliced, which keeps their end caps
        // unstretched; other fill methods draw the sprite whole.
        var e = Node(parent, name, position, size);
        return e.AddComponent(new Image
        {
            SpriteId = spriteId,
            FillMethod = method,
            FillAmount = 1f,
            NineSlice = method == FillMethod.Horizontal,
            Color = tint ?? Color.White,
            RaycastTarget = false,
        });
    }

    /// <summary>
    /// Position is the centre of the box whatever the alignment; align only moves the text inside
    /// it.
    /// </summary>
    public Text Label(Entity parent, string name, string text, float size, Vec2 position, Vec2 box,
        Color? color = null, TextAlign align = TextAlign.Center, bool outline = true)
    {
        var e = Node(parent, name, position, box);
        return e.AddComponent(new Text
        {
            Value = text,
            FontSize = size,
            Align = align,
            VAlign = TextVAlign.Middle,
            Color = color ?? UiStyle.TextMain,
            Effect = outline ? TextEffect.Outline : TextEffect.None,
            EffectColor = UiStyle.Outline,
            EffectDistance = new Vec2(3f, 3f),
        });
    }

    /// <summary>A wide plate button with a caption, bound to <paramref name="handler"/> by its method name.</summary>
    public Button TextButton(Entity parent, string name, string caption, Action handler, Vec2 position, Vec2? size = null, string? icon = null,
        float textSize = UiStyle.ButtonTextSize)
    {
        var box = size ?? UiStyle.ButtonSize;
        var e = Node(parent, name, position, box);
        e.AddComponent(new Image { SpriteId = SpriteIds.UiButton, NineSlice = true });
        var button = e.AddComponent(new Button
        {
            Transition = SelectableTransition.SpriteSwap,
            Sprites = new SpriteState { Highlighted = SpriteIds.UiButtonHover, Pressed = SpriteIds.UiButtonPressed, Disabled = SpriteIds.UiButtonDisabled },
            ClickSound = SoundIds.UiClick,
        });
        button.Bind(handler);
        // With an icon, the caption shifts right and its box narrows by the same amount. For a 380
        // × 140 button the icon is 78.4 units wide, centred at x = -113, and the caption box is
        // 277 wide, centred at x = 63. Without an icon it is 340 wide and centred.
        float textX = 0f;
        if (icon != null)
        {
            float iconSize = box.Y * 0.56f;
            Picture(e, "Icon", icon, new Vec2(-box.X / 2f + box.Y * 0.55f, 0f), new Vec2(iconSize, iconSize));
            textX = box.Y * 0.45f;
        }
        Label(e, "Caption", caption, textSize, new Vec2(textX, 0f), new Vec2(box.X - 40f - textX, box.Y), UiStyle.TextMain);
        return button;
    }

    /// <summary>A round icon button; the icon image is returned through <paramref name="iconImage"/>.</summary>
    public Button RoundButton(Entity parent, string name, string icon, Action handler, Vec2 position, out Image iconImage,
        string? caption = null, float size = 150f)
    {
        var e = Node(parent, name, position, new Vec2(size, size));
        e.AddComponent(new Image { SpriteId = SpriteIds.UiButtonRound, PreserveAspect = true });
        // Hover and press share one sprite. The focus ring is round too, so it is not nine-sliced,
        // which would distort a circle.
        var button = e.AddComponent(new Button
        {
            Transition = SelectableTransition.SpriteSwap,
            Sprites = new SpriteState { Pressed = SpriteIds.UiButtonRoundPressed, Highlighted = SpriteIds.UiButtonRoundPressed },
            ClickSound = SoundIds.UiClick,
            FocusRingSprite = SpriteIds.UiFocusRingRound,
            FocusRingNineSlice = false,
        });
        button.Bind(handler);
        iconImage = Picture(e, "Icon", icon, Vec2.Zero, new Vec2(size * 0.6f, size * 0.6f));
        // At the default size of 150 the caption's centre is 105 units below the button's, leaving
        // 8 units between the button's edge and the caption box.
        if (caption != null)
            Label(e, "Caption", caption, UiStyle.CaptionSize, new Vec2(0f, -size * 0.5f - 30f), new Vec2(size + 80f, 44f), UiStyle.TextDim);
        return button;
    }

    /// <summary>
    /// For buttons whose icon the caller does not need to change later.
    /// </summary>
    public Button RoundButton(Entity parent, string name, string icon, Action handler, Vec2 position, string? caption = null, float size = 150f) =>
        RoundButton(parent, name, icon, handler, position, out _, caption, size);

    /// <summary>A horizontal 0…1 slider with track, fill and knob.</summary>
    public Slider Slider(Entity parent, string name, Vec2 position, Vec2 size)
    {
        var e = Node(parent, name, position, size);
        var track = Fill(e, "Track");
        track.AddComponent(new Image { SpriteId = SpriteIds.UiSliderTrack, NineSlice = true });
        // Fill and knob each get a full-size area as parent, separate from the track. The fill
        // ignores the pointer, so it does not cover the track for presses.
        var fillArea = Fill(e, "FillArea");
        var fill = Fill(fillArea, "Fill");
        fill.AddComponent(new Image { SpriteId = SpriteIds.UiSliderFill, NineSlice = true, RaycastTarget = false });
        var handleArea = Fill(e, "HandleArea");
        // The knob is sized from the slider's height alone: a height of 40 gives 88, so it stands
        // out above and below the track.
        var knob = Node(handleArea, "Knob", Vec2.Zero, new Vec2(size.Y * 2.2f, size.Y * 2.2f));
        var knobImage = knob.AddComponent(new Image { SpriteId = SpriteIds.UiSliderKnob, PreserveAspect = true });
        var slider = e.AddComponent(new Slider
        {
            FillRect = fill.GetComponent<RectTransform>(),
            HandleRect = knob.GetComponent<RectTransform>(),
            Transition = SelectableTransition.ColorTint,
        });
        // Points the colour tint at the knob, so the track and fill keep their colours.
        slider.TargetGraphic = knobImage;
        return slider;
    }
}
