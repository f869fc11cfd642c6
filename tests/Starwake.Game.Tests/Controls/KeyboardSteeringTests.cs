/*
 * Steers the ship in a running Classic game with keys, pad and pointer, and compares the distance
 * covered with keySpeed times a share times the time held. Playing prepares each run: it stores
 * the move scheme, starts the game, then shields and centres the ship. The tests feed input
 * through ControlsGame, step whole frames, and read the ship's position or the state of the
 * panels. The later tests cover the field's edges, pausing and the bomb.
 */
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Flow;
using Starwake.Game.Tests.Player;

namespace Starwake.Game.Tests.Controls;

/// <summary>The real ship steered by keys and a fake pad: speed, slow, diagonals, bounds, pause, the bomb.</summary>
public class KeyboardSteeringTests
{
    private const int Frames = 12; // 0.2 s at 60 fps
    /// <summary>
    /// The 60f keeps the division in floating point: 12 / 60f is 0.2, while integer division would
    /// give 0 and make every expected distance 0 too.
    /// </summary>
    private const float Seconds = Frames / 60f;

    /// <summary>
    /// The scheme is stored before StartClassic so that the run begins with it. Shield and position
    /// are set afterwards, once the ship is active and can be steered.
    /// </summary>
    private static ControlsGame Playing(int scheme = MoveScheme.Direct)
    {
        var g = new ControlsGame();
        g.Prefs.SetInt(PrefKeys.Move, scheme);
        g.StartClassic();
        g.Ship.isShield = true; // hits must not end the run under the test
        g.Ship.Entity.Position = Vec3.Zero; // room to move every way
        return g;
    }

    /// <summary>
    /// dx and dy form a unit direction and share scales the speed. Two keys give 0.7071 (1/√2) on
    /// each axis, so a diagonal is no faster than a straight line: Up with Right for 0.2 s moves
    /// the ship 0.7071 × keySpeed × 0.2 both ways. Either Shift halves the share. Arrows and letter
    /// keys are mixed to cover both default key slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f, 1f)]
    [InlineData(new[] { Key.W }, 0f, 1f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f, 1f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70710677f, 0.70710677f, 1f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f, 1f)]
    [InlineData(new[] { Key.LeftShift, Key.Right }, 1f, 0f, 0.5f)]
    [InlineData(new[] { Key.RightShift, Key.Up, Key.Left }, -0.70710677f, 0.70710677f, 0.5f)]
    public void Keys_move_the_ship_at_a_steady_speed_halved_by_slow(Key[] keys, float dx, float dy, float share)
    {
        var g = Playing();
        var start = g.Ship.Entity.Position;
        // Hold runs one more frame after the release, yet the expected distance counts just the 12
        // held frames, so the ship must stop as soon as the keys are up, with no glide.
        g.Hold(Frames, keys);
        var moved = g.Ship.Entity.Position - start;
        float step = g.Ship.keySpeed * share * Seconds;
        Assert.Equal(dx * step, moved.X, 3);
        Assert.Equal(dy * step, moved.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]      // full deflection: the key speed
    [InlineData(0.61f, 0f, 0.5f)] // half-way out of the dead zone: half speed
    [InlineData(0.15f, 0f, 0f)]   // inside the dead zone: still
    public void The_stick_moves_the_ship_in_proportion_to_its_deflection(float sx, float sy, float share)
    {
        var g = Playing();
        var start = g.Ship.Entity.Position;
        g.Input.FeedPadConnected(true);
        g.Input.FeedPadAxis(PadAxis.LeftX, sx);
        g.Input.FeedPadAxis(PadAxis.LeftY, sy);
        g.Host.StepFrames(Frames);
        g.Input.FeedPadAxis(PadAxis.LeftX, 0f);
        g.Host.Step();
        // Compared to 2 decimals, where the key tests use 3. LeftY is 0 in these cases, so X alone
        // carries the movement.
        Assert.Equal(g.Ship.keySpeed * share * Seconds, g.Ship.Entity.Position.X - start.X, 2);
    }

    [Fact]
    public void The_pad_trigger_slows_the_d_pad()
    {
        var g = Playing();
        var start = g.Ship.Entity.Position;
        g.Input.FeedPadConnected(true);
        // The trigger goes down before the direction, so the slow share of 0.5 applies from the
        // first moving frame. It stays held at the end; releasing the d-pad is what stops the
        // ship.
        g.Input.FeedPadButton(PadButton.LeftTrigger, true);
        g.Input.FeedPadButton(PadButton.DpadLeft, true);
        g.Host.StepFrames(Frames);
        g.Input.FeedPadButton(PadButton.DpadLeft, false);
        g.Host.Step();
        Assert.Equal(-g.Ship.keySpeed * 0.5f * Seconds, g.Ship.Entity.Position.X - start.X, 3);
    }

    /// <summary>
    /// The margins are measured from the edges of a field centred on the origin, and they differ by
    /// scheme and side. With Touch, a field 6 units wide would let X run from -3 + 0.5 = -2.5 to
    /// 2.5, while the bottom keeps 0.75 free and the top 1.
    /// </summary>
    [Theory]
    [InlineData(MoveScheme.Touch, 0.5f, 0.75f, 1f)]
    [InlineData(MoveScheme.Direct, 0.25f, 1.2f, 0.8f)]
    public void Keys_stop_at_the_same_edges_as_pointer_steering(int scheme, float sideMargin, float bottomMargin, float topMargin)
    {
        var g = Playing(scheme);
        float w = g.Ship.FieldWidth, h = g.Ship.FieldHeight;
        // 300 frames are 5 seconds at 60 fps, meant to be ample for reaching the corner, so that
        // the limit and not the holding time decides the final position.
        g.Hold(300, Key.Left, Key.Down);
        Assert.Equal(-w / 2f + sideMargin, g.Ship.Entity.Position.X, 4);
        Assert.Equal(-h / 2f + bottomMargin, g.Ship.Entity.Position.Y, 4);
        g.Hold(300, Key.Right, Key.Up);
        Assert.Equal(w / 2f - sideMargin, g.Ship.Entity.Position.X, 4);
        Assert.Equal(h / 2f - topMargin, g.Ship.Entity.Position.Y, 4);
    }

    [Fact]
    public void The_pointer_reaches_the_same_edge_as_the_keys_in_touch_steering()
    {
        var g = Playing(MoveScheme.Touch);
        // The keys set the reference edge first. The ship is then sent to the far left, so the
        // drag has to carry it across the whole field instead of finding it already in place.
        g.Hold(300, Key.Right);
        float keysEdge = g.Ship.Entity.Position.X;
        g.Hold(300, Key.Left);
        // Drag far to the right with the pointer, from wherever the ship is.
        var from = ShipRig.ScreenOf(g.World, new Vec2(0f, -2f));
        // The drag goes 2000 screen units to the right, deliberately too far, so that the clamp
        // sets the final position.
        g.Host.Drag(from, from + new Vec2(2000f, 0f), 0.5f);
        Assert.Equal(keysEdge, g.Ship.Entity.Position.X, 4);
    }

    /// <summary>
    /// Walks through two pauses by different routes: P pauses and P resumes, then the pad's Start
    /// pauses and Escape resumes. TimeScale must be back at 1 after each, or the run would go on
    /// frozen or at the wrong speed.
    /// </summary>
    [Fact]
    public void Nothing_moves_while_paused_and_p_pauses_and_resumes()
    {
        var g = Playing();
        g.Key(Key.P);
        Assert.True(g.Ui.pausePanel!.ActiveSelf);
        var start = g.Ship.Entity.Position;
        g.Hold(Frames, Key.Right);
        Assert.Equal(start, g.Ship.Entity.Position);
        g.Key(Key.P);
        Assert.False(g.Ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
        g.Pad(PadButton.Start);
        Assert.True(g.Ui.pausePanel.ActiveSelf);
        g.Key(Key.Escape);
        Assert.True(g.Ui.playPanel!.ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    /// <summary>
    /// boomItem is active while a bomb is held, so it shows both that AddBoom worked and that the
    /// press used the bomb up. The BombExplosion entity proves that the bomb went off and was not
    /// merely taken away.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bomb_key_and_the_shoulder_button_fire_a_held_bomb(bool pad)
    {
        var g = Playing();
        g.Ship.AddBoom();
        g.Host.Step();
        Assert.True(g.Ship.boomItem!.ActiveSelf);
        if (pad) g.Pad(PadButton.RightShoulder); else g.Key(Key.B);
        Assert.False(g.Ship.boomItem.ActiveSelf);
        Assert.NotNull(g.World.Find("BombExplosion"));
    }

    [Fact]
    public void The_bomb_key_does_nothing_without_a_bomb()
    {
        var g = Playing();
        g.Key(Key.B);
        Assert.False(g.Ship.boomItem!.ActiveSelf);
        Assert.Null(g.World.Find("BombExplosion"));
    }
}
