/*
 * Drives the controls screen as a player would: reach a slot with the ring, confirm it to start
 * listening, then press the new key or button. OnControls does the navigation and returns the game
 * with the ring on the first slot. The tests then read Capture for the listening state, the
 * message and captions for what is shown, and Bindings and the preferences for what was kept. A
 * restart is simulated by booting a second ControlsGame on the same PrefStore.
 */
using Starwake.Engine.Input;
using Starwake.Engine.Storage;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Controls;

/// <summary>The controls screen of the real game: listening for a key, conflicts, cancelling, reset, the preferences.</summary>
public class RebindingTests
{
    /// <summary>
    /// Passing a PrefStore lets a test boot another game on it later; with null the game gets a
    /// fresh in-memory one. The asserts on the way make a change in the options layout fail here
    /// rather than inside some test about binding.
    /// </summary>
    private static ControlsGame OnControls(PrefStore? prefs = null)
    {
        var g = new ControlsGame(prefs);
        g.Ui.PressedButtonSetting();
        g.Host.Step();
        // Down from DRAG to BACK, left to CONTROLS, confirm: opened by keys alone.
        Assert.Equal("BtnControls", g.Walk(Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Left)[^1]);
        Assert.Equal("BtnControls", g.Focus);
        g.Key(Key.Enter);
        Assert.True(g.Controls.panel!.ActiveSelf);
        g.Host.Step();
        Assert.Equal("BtnBindUpKey1", g.Focus);
        return g;
    }

    private static string Message(ControlsGame g) => g.Controls.message!.Value;

    /// <summary>
    /// The captions lie in one flat array, KeySlots entries per action in enum order. With two
    /// slots, the second key of an action valued 3 is at 3 × 2 + 1 = 7. Reordering InputAction
    /// without the captions would read the wrong label.
    /// </summary>
    private static string Caption(ControlsGame g, InputAction a, int slot) => g.Controls.keyCaptions[(int)a * InputBindings.KeySlots + slot]!.Value;

    [Fact]
    public void Choosing_a_slot_and_pressing_a_free_key_binds_it_and_stores_it()
    {
        var g = OnControls();
        g.Walk(Key.Right); // Up, second key (W)
        g.Key(Key.Enter);
        // Capture holds the action, the slot and whether a pad button is awaited; null means the
        // screen is not listening.
        Assert.Equal((InputAction.Up, 1, false), g.Controls.Capture);
        Assert.Equal("PRESS...", Caption(g, InputAction.Up, 1));
        Assert.Contains("PRESS A KEY FOR UP", Message(g));
        g.Key(Key.I);
        Assert.Null(g.Controls.Capture);
        Assert.Equal("I", Caption(g, InputAction.Up, 1));
        Assert.Equal("UP: I", Message(g));
        Assert.Equal(Key.I, g.Input.Bindings.GetKey(InputAction.Up, 1));
        // The key is stored as its enum number, and the fallback of -1 tells a missing entry apart
        // from a stored one.
        Assert.Equal((int)Key.I, g.Prefs.GetInt(BindingPrefs.KeySlotKey(InputAction.Up, 1), -1));
        Assert.Equal("BtnBindUpKey2", g.Focus); // the ring stayed; navigation is back
        g.Key(Key.Down);
        Assert.Equal("BtnBindDownKey2", g.Focus);
    }

    /// <summary>
    /// Three grounds for refusal: S is the second key of Down, SPACE belongs to another action, and
    /// F11 is reserved although no action is named. After a refusal the old key stays, listening
    /// ends, and no binding entry is written to the preferences.
    /// </summary>
    [Theory]
    [InlineData(Key.S, "S IS ALREADY DOWN: CHOOSE ANOTHER")]
    [InlineData(Key.Space, "SPACE IS ALREADY CONFIRM: CHOOSE ANOTHER")]
    [InlineData(Key.F11, "F11 IS RESERVED: CHOOSE ANOTHER")]
    public void A_key_another_action_has_is_refused_with_a_message(Key key, string message)
    {
        var g = OnControls();
        g.Key(Key.Enter); // Up, first key
        g.Key(key);
        Assert.Equal(message, Message(g));
        Assert.Equal(g.Controls.warningColor, g.Controls.message!.Color);
        Assert.Equal(Key.Up, g.Input.Bindings.GetKey(InputAction.Up, 0));
        Assert.True(g.Input.Bindings.IsDefault);
        Assert.DoesNotContain(BindingPrefs.AllKeys(), g.Prefs.HasKey);
        Assert.Null(g.Controls.Capture);
    }

    /// <summary>
    /// Escape acts on the innermost state first. The first press ends the listening, the second
    /// closes the controls panel and shows the options again, and the third goes from the options
    /// to the main menu.
    /// </summary>
    [Fact]
    public void Esc_cancels_listening_without_leaving_the_screen_and_then_leaves_it()
    {
        var g = OnControls();
        g.Key(Key.Enter);
        g.Key(Key.Escape);
        Assert.Equal("UNCHANGED", Message(g));
        Assert.True(g.Controls.panel!.ActiveSelf);
        Assert.True(g.Ui.optionPanel!.ActiveSelf);
        Assert.True(g.Input.Bindings.IsDefault);
        g.Key(Key.Escape);
        Assert.False(g.Controls.panel.ActiveSelf);
        Assert.True(g.Ui.optionPanel.ActiveSelf);
        g.Host.Step();
        Assert.Equal("BtnControls", g.Focus); // back where the screen was opened
        g.Key(Key.Escape);
        Assert.False(g.Ui.optionPanel.ActiveSelf);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void The_pad_column_listens_for_a_pad_button()
    {
        var g = OnControls();
        // Two steps right reach the pad column, and eight down pass from Up through Down, Left,
        // Right, Slow, Pause, Confirm and Back to Bomb.
        g.Walk(Key.Right, Key.Right, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down);
        Assert.Equal("BtnBindBombPad1", g.Focus);
        g.Pad(PadButton.A); // the press that chose the slot is not taken as the new button
        Assert.Equal((InputAction.Bomb, 0, true), g.Controls.Capture);
        g.Key(Key.X); // keys do not fill a pad slot
        Assert.NotNull(g.Controls.Capture);
        g.Pad(PadButton.Y);
        Assert.Equal(PadButton.Y, g.Input.Bindings.GetPadButton(InputAction.Bomb));
        Assert.Equal("BOMB: Y", Message(g));
        // The ring is still on the Bomb slot, so A opens it again. B already belongs to Back and
        // is refused as a key would be.
        g.Pad(PadButton.A);
        g.Pad(PadButton.B);
        Assert.Equal("B IS ALREADY BACK: CHOOSE ANOTHER", Message(g));
    }

    [Fact]
    public void Reset_restores_the_defaults_and_stored_bindings_come_back_at_the_next_start()
    {
        var prefs = PrefStore.InMemory();
        // A setting unrelated to the bindings, stored first so that the test can show that
        // rebinding leaves it alone.
        prefs.SetInt(PrefKeys.Move, MoveScheme.Touch);
        var g = OnControls(prefs);
        g.Key(Key.Enter);
        g.Key(Key.I);
        Assert.Equal(Key.I, g.Input.Bindings.GetKey(InputAction.Up, 0));

        // Booted on the same store, this game must read the binding back. The second slot still
        // has W, so replacing the first key left its neighbour untouched.
        var again = new ControlsGame(prefs);
        Assert.Equal(Key.I, again.Input.Bindings.GetKey(InputAction.Up, 0));
        Assert.Equal(Key.W, again.Input.Bindings.GetKey(InputAction.Up, 1));
        Assert.Equal(MoveScheme.Touch, prefs.GetInt(PrefKeys.Move, -1)); // the existing settings are untouched

        again.Controls.ResetControls();
        Assert.True(again.Input.Bindings.IsDefault);
        Assert.Equal("DEFAULTS RESTORED", again.Controls.message!.Value);
        // Reset writes the default keys into the store rather than removing the entries: Up is
        // found as its number, not as the fallback -1. The game booted next therefore starts with
        // defaults as well.
        Assert.Equal((int)Key.Up, prefs.GetInt(BindingPrefs.KeySlotKey(InputAction.Up, 0), -1));
        Assert.True(new ControlsGame(prefs).Input.Bindings.IsDefault);
    }

    [Fact]
    public void A_rebound_key_steers_the_ship()
    {
        var prefs = PrefStore.InMemory();
        var g = OnControls(prefs);
        g.Walk(Key.Down, Key.Down, Key.Down, Key.Right); // Right, second key (D)
        Assert.Equal("BtnBindRightKey2", g.Focus);
        g.Key(Key.Enter);
        g.Key(Key.L);
        var play = new ControlsGame(prefs);
        play.StartClassic();
        play.Ship.isShield = true;
        play.Ship.Entity.Position = Engine.Vec3.Zero;
        // 12 frames at 60 fps are 0.2 s, so a full-speed key moves the ship keySpeed × 0.2 from
        // the origin. Holding D afterwards must leave X at that value, which shows that L replaced
        // D in the slot.
        play.Hold(12, Key.L);
        Assert.Equal(play.Ship.keySpeed * 0.2f, play.Ship.Entity.Position.X, 3);
        play.Hold(12, Key.D); // no longer bound
        Assert.Equal(play.Ship.keySpeed * 0.2f, play.Ship.Entity.Position.X, 3);
    }
}
