/*
 * Covers the table that maps each action to two key slots and a pad button, and the reverse lookup
 * from a key or button to its action. The central rule is that a key or button belongs to at most
 * one action, whether it comes from the defaults, a bind or a load. A refused bind reports its
 * reason and leaves the table as it was. Most tests begin with a new InputBindings, which holds
 * the defaults, and check both directions after a change.
 */
using Starwake.Engine.Input;

namespace Starwake.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// Key.None marks an empty slot. The tests in this class and the input tests rely on these
    /// defaults, so changing one here affects their expectations too.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Up, Key.Up, Key.W, PadButton.DpadUp)]
    [InlineData(InputAction.Down, Key.Down, Key.S, PadButton.DpadDown)]
    [InlineData(InputAction.Left, Key.Left, Key.A, PadButton.DpadLeft)]
    [InlineData(InputAction.Right, Key.Right, Key.D, PadButton.DpadRight)]
    [InlineData(InputAction.Slow, Key.LeftShift, Key.RightShift, PadButton.LeftTrigger)]
    [InlineData(InputAction.Pause, Key.P, Key.None, PadButton.Start)]
    [InlineData(InputAction.Confirm, Key.Enter, Key.Space, PadButton.A)]
    [InlineData(InputAction.Back, Key.Backspace, Key.None, PadButton.B)]
    [InlineData(InputAction.Bomb, Key.B, Key.None, PadButton.RightShoulder)]
    public void Defaults_bind_the_usual_keys_and_pad_buttons(InputAction action, Key first, Key second, PadButton pad)
    {
        var b = new InputBindings();
        Assert.Equal((first, second, pad), (b.GetKey(action, 0), b.GetKey(action, 1), b.GetPadButton(action)));
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void No_key_or_button_means_two_actions_by_default()
    {
        var b = new InputBindings();
        // Several actions have an empty second slot, so KeysOf has to leave out Key.None, or the
        // empty slots would count as duplicates.
        var keys = InputBindings.Actions.SelectMany(b.KeysOf).ToList();
        var pads = InputBindings.Actions.SelectMany(b.PadButtonsOf).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(pads.Count, pads.Distinct().Count());
    }

    [Theory]
    [InlineData(InputAction.Up, 0, Key.S, InputAction.Down)]
    [InlineData(InputAction.Bomb, 1, Key.Space, InputAction.Confirm)]
    [InlineData(InputAction.Pause, 1, Key.Backspace, InputAction.Back)]
    public void A_key_another_action_has_is_refused_and_nothing_changes(InputAction action, int slot, Key key, InputAction owner)
    {
        var b = new InputBindings();
        // The version is saved so that the test can show that a refused bind does not count as a
        // change.
        int version = b.Version;
        var r = b.TryBindKey(action, slot, key);
        Assert.False(r.Ok);
        Assert.Equal(BindRefusal.Conflict, r.Refusal);
        Assert.Equal(owner, r.ConflictsWith);
        Assert.True(b.IsDefault);
        Assert.Equal(version, b.Version);
        Assert.Equal(owner, b.ActionOf(key));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    public void Reserved_keys_cannot_be_bound(Key key)
    {
        var b = new InputBindings();
        var r = b.TryBindKey(InputAction.Bomb, 1, key);
        Assert.Equal((false, BindRefusal.Reserved), (r.Ok, r.Refusal));
        // Esc has no owner in this table even though the input state treats it as Back and Pause,
        // so the refusal is Reserved and not Conflict.
        Assert.Null(b.ActionOf(key));
    }

    [Fact]
    public void A_free_key_replaces_the_slot_and_the_old_key_is_free_again()
    {
        var b = new InputBindings();
        Assert.True(b.TryBindKey(InputAction.Up, 1, Key.I).Ok);
        Assert.Equal(Key.I, b.GetKey(InputAction.Up, 1));
        Assert.Null(b.ActionOf(Key.W));
        Assert.True(b.TryBindKey(InputAction.Bomb, 1, Key.W).Ok); // W is free now
        Assert.False(b.IsDefault);
    }

    [Fact]
    public void Binding_a_key_the_action_has_in_its_other_slot_moves_it()
    {
        var b = new InputBindings();
        Assert.True(b.TryBindKey(InputAction.Up, 0, Key.W).Ok);
        // The same action owns W, so this is a move and not a conflict. Slot 1 is emptied so that
        // W is not held twice, and the arrow key that was in slot 0 is dropped.
        Assert.Equal((Key.W, Key.None), (b.GetKey(InputAction.Up, 0), b.GetKey(InputAction.Up, 1)));
    }

    [Fact]
    public void Pad_buttons_conflict_the_same_way_and_reset_restores_everything()
    {
        var b = new InputBindings();
        var r = b.TryBindPadButton(InputAction.Bomb, 0, PadButton.A);
        Assert.Equal((false, InputAction.Confirm), (r.Ok, r.ConflictsWith));
        // Several different changes are made before the reset: a button replaced, a key replaced
        // and a slot cleared. The reset must undo all of them in both lookup directions.
        Assert.True(b.TryBindPadButton(InputAction.Bomb, 0, PadButton.X).Ok);
        Assert.True(b.TryBindKey(InputAction.Slow, 0, Key.Z).Ok);
        b.ClearKey(InputAction.Confirm, 1);
        Assert.Equal(InputAction.Bomb, b.ActionOf(PadButton.X));
        Assert.Null(b.ActionOf(Key.Space));
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
        Assert.Null(b.ActionOf(PadButton.X));
        Assert.Equal(InputAction.Confirm, b.ActionOf(Key.Space));
    }

    [Fact]
    public void Loading_drops_duplicates_reserved_and_unknown_entries()
    {
        var b = new InputBindings();
        // Everything W: only the first slot read keeps it; Esc and a number no key has are dropped.
        b.Load((a, s) => a == InputAction.Pause ? Key.Escape : a == InputAction.Back && s == 1 ? (Key)999 : Key.W,
               (a, s) => PadButton.A);
        Assert.Equal(Key.W, b.GetKey(InputAction.Up, 0));
        // A total of one key over all actions also shows that loading replaces the defaults, and
        // that a dropped entry leaves its slot empty instead of falling back to the default key.
        Assert.Equal(1, InputBindings.Actions.Sum(a => b.KeysOf(a).Count()));
        Assert.Empty(b.KeysOf(InputAction.Pause));
        // Each slot asked for pad button A, so just one of them may keep it; which action that is
        // stays unchecked.
        Assert.Equal(1, InputBindings.Actions.Sum(a => b.PadButtonsOf(a).Count()));
    }
}
