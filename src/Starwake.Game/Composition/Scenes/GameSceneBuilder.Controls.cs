/*
 * Lays out the key and pad binding screen as a hidden panel inside the options panel, and fills a
 * ControlsMenu with the buttons and captions it makes. BuildControls walks InputBindings.Actions,
 * places one row per action by the shared row and column figures, and gets each slot from
 * SlotButton. The option panel and _controlsButton must be set before it runs, since both are read
 * during the build.
 */
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Flow;

using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

// The controls screen: one row per action, its two keys and its pad button, a message line, reset and back.
public sealed partial class GameSceneBuilder
{
    private const float ControlsRowTop = 560f;
    /// <summary>
    /// Row i is centred at 560 - 112 * i, so the third row sits at 336; slots 96 high leave 16
    /// between rows.
    /// </summary>
    private const float ControlsRowStep = 112f;
    /// <summary>
    /// Column centres, keys first and then pad, so at least KeySlots + PadSlots entries are needed.
    /// </summary>
    private static readonly float[] SlotColumns = [-60f, 170f, 385f];
    private static readonly Vec2 SlotSize = new(214f, 96f);

    private Button? _controlsButton;

    private void BuildControls()
    {
        var panel = _kit.Fill(_ui.optionPanel!, "ControlsPanel");
        panel.SetActive(false);
        // Nearly opaque: the options plate beneath would show through the rows otherwise.
        var backdrop = _kit.Backdrop(panel);
        backdrop.Color = new Color(UiStyle.Backdrop.R, UiStyle.Backdrop.G, UiStyle.Backdrop.B, 0.94f);
        var plate = _kit.Plate(panel, "Plate", new Vec2(0f, 0f), new Vec2(1010f, 1560f)).Entity;
        _kit.Label(plate, "Heading", "CONTROLS", UiStyle.HeadingSize, new Vec2(0f, 708f), new Vec2(800f, 110f), UiStyle.Accent);

        float headerY = ControlsRowTop + 82f;
        _kit.Label(plate, "ActionCaption", "ACTION", UiStyle.CaptionSize, new Vec2(-330f, headerY), new Vec2(260f, 44f), UiStyle.TextDim, TextAlign.Left);
        _kit.Label(plate, "KeysCaption", "KEYS", UiStyle.CaptionSize, new Vec2((SlotColumns[0] + SlotColumns[1]) / 2f, headerY), new Vec2(440f, 44f), UiStyle.TextDim);
        _kit.Label(plate, "PadCaption", "PAD", UiStyle.CaptionSize, new Vec2(SlotColumns[2], headerY), new Vec2(214f, 44f), UiStyle.TextDim);

        var menu = new ControlsMenu();
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float y = ControlsRowTop - i * ControlsRowStep;
            _kit.Label(plate, $"Action{action}", ControlNames.Of(action), UiStyle.CaptionSize + 8f, new Vec2(-330f, y), new Vec2(260f, SlotSize.Y),
                UiStyle.TextMain, TextAlign.Left);
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                var b = SlotButton(plate, $"BtnBind{action}Key{s + 1}", _ui.ListenForSlot, new Vec2(SlotColumns[s], y), out var caption);
                // Indexed by the action's numeric value, not its row, so reordering the list moves
                // rows without changing which entry belongs to an action. With two key slots, the
                // second slot of action value 3 is 3 * 2 + 1 = 7.
                menu.keyButtons[(int)action * InputBindings.KeySlots + s] = b;
                menu.keyCaptions[(int)action * InputBindings.KeySlots + s] = caption;
            }
            for (int s = 0; s < InputBindings.PadSlots; s++)
            {
                var b = SlotButton(plate, $"BtnBind{action}Pad{s + 1}", _ui.ListenForSlot, new Vec2(SlotColumns[InputBindings.KeySlots + s], y), out var caption);
                menu.padButtons[(int)action * InputBindings.PadSlots + s] = b;
                menu.padCaptions[(int)action * InputBindings.PadSlots + s] = caption;
            }
        }
        // The first key slot of the first row is where the ring starts.
        menu.keyButtons[0]!.DefaultFocus = true;

        // Where the next row would be, so the message and key hints move with the number of
        // actions: nine give 560 - 1008 = -448. The buttons stay at -640 with their tops at -578,
        // which limits how many rows fit.
        float below = ControlsRowTop - actions.Count * ControlsRowStep;
        menu.message = _kit.Label(plate, "Message", ControlsMenu.IdleMessage, UiStyle.CaptionSize - 2f, new Vec2(0f, below + 10f), new Vec2(940f, 50f));
        menu.messageColor = UiStyle.TextMain;
        menu.captionColor = UiStyle.TextMain;
        menu.listeningColor = UiStyle.Accent;
        _kit.Label(plate, "FixedKeys", "ESC: BACK AND PAUSE  ·  F11: FULLSCREEN  ·  LEFT STICK: STEER", UiStyle.CaptionSize - 8f,
            new Vec2(0f, below - 50f), new Vec2(940f, 40f), UiStyle.TextDim);

        _kit.TextButton(plate, "BtnResetControls", "RESET TO DEFAULTS", _ui.ResetControls, new Vec2(-232f, -640f), new Vec2(470f, 124f), null, 38f);
        _kit.TextButton(plate, "BtnCloseControls", "BACK", _ui.CloseControls, new Vec2(232f, -640f), new Vec2(420f, 124f), SpriteIds.UiIconBack, 46f)
            .AnswersBack = true;

        _ui.controls = menu;
        menu.panel = panel;
        menu.openButton = _controlsButton;
        // Attached to the canvas rather than the panel, so hiding the panel leaves the entity
        // carrying the menu active.
        _canvas.AddComponent(menu);
    }

    private Button SlotButton(Entity plate, string name, Action handler, Vec2 position, out Text caption)
    {
        var b = _kit.TextButton(plate, name, "-", handler, position, SlotSize, null, UiStyle.CaptionSize + 2f);
        // First throws if the button has no child named Caption; the text goes out so the menu can
        // replace the dash.
        caption = b.Entity.Children.First(c => c.Name == "Caption").GetComponent<Text>()!;
        return b;
    }
}
