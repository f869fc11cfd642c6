using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// The controls screen inside the options: one row per action with its two keys and its pad button. Choosing a
/// slot listens for the next key (or pad button, in the pad column) and binds it; a key another action has is
/// refused with a message; Esc or a click cancels. "Reset to defaults" restores every slot. The bindings live in the
/// world's input model and are stored in the preferences. The component sits on the always-active canvas so the
/// stored bindings are loaded at start, before the screen is ever opened.
/// </summary>
public sealed class ControlsMenu : Component
{
    public const string IdleMessage = "CHOOSE A SLOT, THEN PRESS A KEY OR PAD BUTTON";

    /// <summary>The controls screen (a child of the options screen, so it hides with it).</summary>
    public Entity? panel;

    /// <summary>The options button that opens the screen; the focus ring returns to it on close.</summary>
    public Button? openButton;

    /// <summary>The line under the rows: what to do, what was bound, or why a key was refused.</summary>
    public Text? message;

    /// <summary>Slot buttons and captions, indexed action × <see cref="InputBindings.KeySlots"/> + slot.</summary>
    public Button?[] keyButtons = new Button?[InputBindings.Actions.Count * InputBindings.KeySlots];

    public Text?[] keyCaptions = new Text?[InputBindings.Actions.Count * InputBindings.KeySlots];

    /// <summary>Pad slot buttons and captions, indexed action × <see cref="InputBindings.PadSlots"/> + slot.</summary>
    public Button?[] padButtons = new Button?[InputBindings.Actions.Count * InputBindings.PadSlots];

    public Text?[] padCaptions = new Text?[InputBindings.Actions.Count * InputBindings.PadSlots];

    public Color messageColor = Color.White;
    public Color warningColor = new(1f, 0.55f, 0.35f, 1f);
    /// <summary>Caption colour of the slot that is listening, and of every other slot.</summary>
    public Color listeningColor = Color.White;

    public Color captionColor = Color.White;

    private int _shownVersion = -1;
    private (InputAction Action, int Slot, bool Pad)? _capture;
    private bool _armed;

    /// <summary>The slot listening for a key or button, or null.</summary>
    public (InputAction Action, int Slot, bool Pad)? Capture => _capture;

    private InputBindings Bindings => World.Input.Bindings;

    public override void Start()
    {
        BindingPrefs.Load(World.Prefs, Bindings);
        Refresh();
    }

    /// <summary>Options: opens the controls screen.</summary>
    public void OpenControls()
    {
        if (panel == null) return;
        panel.SetActive(true);
        SetMessage(IdleMessage, false);
        Refresh();
        World.Log.Info("Controls opened.");
    }

    /// <summary>Back on the controls screen: closes it, the options stay.</summary>
    public void CloseControls()
    {
        EndCapture();
        if (panel is not { ActiveSelf: true }) return;
        panel.SetActive(false);
        var ui = UiSystem.Of(World);
        if (openButton != null && ui.FocusRingVisible) ui.SetFocus(openButton);
    }

    /// <summary>Restores every action's default keys and pad button.</summary>
    public void ResetControls()
    {
        EndCapture();
        Bindings.ResetToDefaults();
        BindingPrefs.Save(World.Prefs, Bindings);
        SetMessage("DEFAULTS RESTORED", false);
        World.Log.Info("Controls reset to defaults.");
        Refresh();
    }

    /// <summary>
    /// A slot button: listens for the slot of the button just pressed (the pointer's press and the confirm key both
    /// put the focus on the button they press).
    /// </summary>
    public void ListenForSlot()
    {
        var pressed = UiSystem.Of(World).Focused;
        if (pressed == null) return;
        int k = Array.IndexOf(keyButtons, pressed);
        if (k >= 0) { ListenForKey((InputAction)(k / InputBindings.KeySlots), k % InputBindings.KeySlots); return; }
        int p = Array.IndexOf(padButtons, pressed);
        if (p >= 0) ListenForPadButton((InputAction)(p / InputBindings.PadSlots), p % InputBindings.PadSlots);
    }

    /// <summary>Starts listening for a key for one of an action's key slots.</summary>
    public void ListenForKey(InputAction action, int slot) => BeginCapture(action, slot, pad: false);

    /// <summary>Starts listening for a pad button for an action's pad slot.</summary>
    public void ListenForPadButton(InputAction action, int slot) => BeginCapture(action, slot, pad: true);

    private void BeginCapture(InputAction action, int slot, bool pad)
    {
        _capture = (action, slot, pad);
        _armed = false; // the press that chose the slot must not be taken as the new key
        UiSystem.Of(World).NavigationSuspended = true;
        SetMessage(pad ? $"PRESS A PAD BUTTON FOR {ControlNames.Of(action)}  ·  ESC CANCELS"
                       : $"PRESS A KEY FOR {ControlNames.Of(action)}  ·  ESC CANCELS", false);
        Refresh();
    }

    private void EndCapture()
    {
        if (_capture == null) return;
        _capture = null;
        if (IsAttached) UiSystem.Of(World).NavigationSuspended = false;
        Refresh();
    }

    public override void Update()
    {
        if (_capture is { } c && panel is not { ActiveInHierarchy: true }) EndCapture();
        if (_capture is { } cap) Listen(cap);
        if (_shownVersion != Bindings.Version) Refresh();
    }

    private void Listen((InputAction Action, int Slot, bool Pad) c)
    {
        var input = World.Input;
        if (!_armed) { _armed = true; return; }
        if (input.IsKeyDown(Key.Escape) || input.PointerDown)
        {
            EndCapture();
            SetMessage("UNCHANGED", false);
            return;
        }
        BindResult result;
        string name;
        if (c.Pad)
        {
            var button = input.FirstPadButtonDown;
            if (button == PadButton.None) return;
            result = Bindings.TryBindPadButton(c.Action, c.Slot, button);
            name = ControlNames.Of(button);
        }
        else
        {
            Key key = Key.None;
            foreach (var k in input.KeysDown) if (key == Key.None || k < key) key = k; // one key, the same one every run
            if (key == Key.None) return;
            result = Bindings.TryBindKey(c.Action, c.Slot, key);
            name = ControlNames.Of(key);
        }
        EndCapture();
        if (result.Ok)
        {
            BindingPrefs.Save(World.Prefs, Bindings);
            SetMessage($"{ControlNames.Of(c.Action)}: {name}", false);
            World.Log.Info($"Bound {name} to {c.Action}.");
        }
        else
        {
            string why = result.Refusal == BindRefusal.Reserved
                ? $"{name} IS RESERVED: CHOOSE ANOTHER"
                : $"{name} IS ALREADY {ControlNames.Of(result.ConflictsWith!.Value)}: CHOOSE ANOTHER";
            SetMessage(why, true);
            World.Log.Info($"Refused {name} for {c.Action}: {result.Refusal}.");
        }
        Refresh();
    }

    private void SetMessage(string text, bool warning)
    {
        if (message == null) return;
        message.Value = text;
        message.Color = warning ? warningColor : messageColor;
    }

    /// <summary>Shows every slot's key or button (or the listening prompt) on its button.</summary>
    public void Refresh()
    {
        _shownVersion = Bindings.Version;
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                var t = keyCaptions[(int)a * InputBindings.KeySlots + s];
                if (t == null) continue;
                bool listening = _capture is { Pad: false } c && c.Action == a && c.Slot == s;
                t.Value = listening ? "PRESS..." : ControlNames.Of(Bindings.GetKey(a, s));
                t.Color = listening ? listeningColor : captionColor;
            }
            for (int s = 0; s < InputBindings.PadSlots; s++)
            {
                var t = padCaptions[(int)a * InputBindings.PadSlots + s];
                if (t == null) continue;
                bool listening = _capture is { Pad: true } c && c.Action == a && c.Slot == s;
                t.Value = listening ? "PRESS..." : ControlNames.Of(Bindings.GetPadButton(a, s));
                t.Color = listening ? listeningColor : captionColor;
            }
        }
    }
}
