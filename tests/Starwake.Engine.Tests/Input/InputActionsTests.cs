/*
 * Feeds raw key and pad events into a world's InputState, steps the world, and reads the result as
 * actions and a steering vector. Events fed between two steps are judged together at the next one,
 * so the order of feed, Step and assert matters. "Down" means pressed in this frame and "held"
 * means still pressed, and many tests step twice to tell the two apart.
 */
using Starwake.Engine.Hosting;
using Starwake.Engine.Input;

namespace Starwake.Engine.Tests.Input;

/// <summary>The input model read through actions: keys, a fake pad fed as the desktop feeds a real one, the steering vector.</summary>
public class InputActionsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no key, binding or pad
    /// state carries over.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    private InputState Input => _world.Input;
    private void Step() => _world.Step(1f / 60f);

    /// <summary>
    /// Two keys for the same direction count once, so W with Up and D is a plain diagonal, and
    /// opposite keys cancel. A diagonal (1, 1) is scaled by 1/√2 to 0.7071 on each axis to keep its
    /// length at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.Left }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up, Key.D }, 0.70710677f, 0.70710677f)]
    public void Keys_steer_at_full_deflection_with_diagonals_normalised(Key[] held, float x, float y)
    {
        foreach (var k in held) Input.FeedKey(k, true);
        Step();
        var v = Input.MoveVector;
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        Assert.True(v.Length <= 1.00001f);
    }

    /// <summary>
    /// An input of 0.61 giving 0.5 puts the dead zone near 0.22: (0.61 - 0.22) / (1 - 0.22) = 0.5.
    /// The output starts from zero at that edge instead of jumping.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]                        // inside the dead zone: nothing
    [InlineData(1f, 0f, 1f, 0f)]                          // full right
    [InlineData(0f, -1f, 0f, -1f)]                        // full down (y up)
    [InlineData(0.61f, 0f, 0.5f, 0f)]                     // half-way between the dead zone and the edge
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]        // a square pad's corner is still at most full speed
    public void The_stick_steers_in_proportion_past_the_dead_zone(float sx, float sy, float x, float y)
    {
        Input.FeedPadConnected(true);
        Input.FeedPadAxis(PadAxis.LeftX, sx);
        Input.FeedPadAxis(PadAxis.LeftY, sy);
        Step();
        var v = Input.MoveVector;
        Assert.Equal(x, v.X, 2);
        Assert.Equal(y, v.Y, 2);
    }

    [Fact]
    public void The_d_pad_steers_like_the_keys_and_a_press_between_frames_is_kept()
    {
        Input.FeedPadConnected(true);
        Input.FeedPadButton(PadButton.DpadLeft, true);
        Step();
        Assert.Equal(-1f, Input.MoveVector.X);
        Assert.True(Input.IsActionDown(InputAction.Left));
        // With nothing new fed, the second step ends "down" while "held" goes on.
        Step();
        Assert.False(Input.IsActionDown(InputAction.Left));
        Assert.True(Input.IsActionHeld(InputAction.Left));
        Input.FeedPadButton(PadButton.DpadLeft, false);

        // A press and release of A before the next frame still confirms once.
        Input.FeedPadButton(PadButton.A, true);
        Input.FeedPadButton(PadButton.A, false);
        Step();
        // The press is remembered until the step even though the button is already up, so a quick
        // tap is not lost at low frame rates.
        Assert.True(Input.IsActionDown(InputAction.Confirm));
        Assert.False(Input.IsActionHeld(InputAction.Confirm));
    }

    [Fact]
    public void Unplugging_the_pad_releases_everything()
    {
        Input.FeedPadConnected(true);
        Input.FeedPadButton(PadButton.LeftTrigger, true);
        Input.FeedPadAxis(PadAxis.LeftX, 1f);
        Step();
        Assert.True(Input.IsActionHeld(InputAction.Slow));
        // No button release or axis reset is fed here, so the disconnect itself has to clear both.
        Input.FeedPadConnected(false);
        Step();
        Assert.False(Input.PadConnected);
        Assert.False(Input.IsActionHeld(InputAction.Slow));
        Assert.Equal(Vec2.Zero, Input.MoveVector);
    }

    [Fact]
    public void Esc_is_both_back_and_pause_and_a_consumed_press_is_gone_for_the_frame()
    {
        Input.FeedKeyPress(Key.Escape);
        Step();
        Assert.True(Input.IsActionDown(InputAction.Back));
        Assert.True(Input.IsActionDown(InputAction.Pause));
        // Consuming works on the action and not on the key: Back, raised by the same Esc press,
        // stays down.
        Input.ConsumeAction(InputAction.Pause);
        Assert.False(Input.IsActionDown(InputAction.Pause));
        Assert.True(Input.IsActionDown(InputAction.Back));
        Input.FeedKeyPress(Key.P);
        Step();
        Assert.True(Input.IsActionDown(InputAction.Pause)); // consumption lasts one frame
        Assert.False(Input.IsActionDown(InputAction.Back));
    }

    [Fact]
    public void Rebound_keys_take_effect_at_once()
    {
        // The bind must succeed first, or the press below would prove nothing; X has no default
        // action.
        Assert.True(Input.Bindings.TryBindKey(InputAction.Bomb, 1, Key.X).Ok);
        Input.FeedKeyPress(Key.X);
        Step();
        Assert.True(Input.IsActionDown(InputAction.Bomb));
        // Slot 1 of Right is D by default. Clearing it leaves the arrow key bound, but D no longer
        // steers.
        Input.Bindings.ClearKey(InputAction.Right, 1);
        Input.FeedKey(Key.D, true);
        Step();
        Assert.Equal(Vec2.Zero, Input.MoveVector);
    }

    [Fact]
    public void While_a_text_field_has_the_keyboard_keys_mean_letters_not_actions()
    {
        Input.KeyboardCapturedByText = true;
        Input.FeedKey(Key.W, true);
        Input.FeedKeyPress(Key.Backspace);
        Input.FeedKeyPress(Key.Escape);
        Input.FeedPadConnected(true);
        Input.FeedPadButton(PadButton.B, true);
        Step();
        Assert.Equal(Vec2.Zero, Input.MoveVector);
        Assert.True(Input.IsActionDown(InputAction.Back)); // Esc and the pad still work
        // Releases B and sends only Backspace, so that neither Esc nor the pad can account for
        // Back in the last check.
        Input.FeedPadButton(PadButton.B, false);
        Input.FeedKeyPress(Key.Backspace);
        Step();
        Assert.False(Input.IsActionDown(InputAction.Back));
    }

    [Fact]
    public void A_stick_pushed_past_the_threshold_presses_its_direction_once()
    {
        // The direction presses when the stick passes a threshold between 0.4 and 0.9, and can
        // press again only after returning to the dead zone. The path -0.9, -0.4, -0.9 therefore
        // gives one press, and passing through 0 allows a second. Without this gap a stick
        // wavering near the threshold would repeat menu moves.
        Input.FeedPadConnected(true);
        Input.FeedPadAxis(PadAxis.LeftY, -0.9f);
        Step();
        Assert.True(Input.IsActionDown(InputAction.Down));
        Step();
        Assert.False(Input.IsActionDown(InputAction.Down));
        Input.FeedPadAxis(PadAxis.LeftY, -0.4f); // drifting back, still out of the dead zone: no new press
        Step();
        Input.FeedPadAxis(PadAxis.LeftY, -0.9f);
        Step();
        Assert.False(Input.IsActionDown(InputAction.Down));
        Input.FeedPadAxis(PadAxis.LeftY, 0f);
        Step();
        Input.FeedPadAxis(PadAxis.LeftY, -0.9f);
        Step();
        Assert.True(Input.IsActionDown(InputAction.Down));
    }
}
