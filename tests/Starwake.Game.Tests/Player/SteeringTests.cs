/*
 * Checks how pointer input moves the ship under the Touch and Direct schemes, and how
 * PlayerController drags a plain entity. Most tests build a ShipRig with the wanted scheme, place
 * the ship by hand, turn field points into screen points with Px, send a pointer event and then
 * step, since input takes effect only in a frame. Touch keeps the offset between ship and finger,
 * while Direct eases towards a point above the finger. The remaining tests cover the states in
 * which the ship must not move.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

public sealed class SteeringTests
{
    /// <summary>
    /// The visible field in world units, centred on the origin, so x runs from -2.8125 to 2.8125
    /// and y from -5 to 5. The expected bounds below are worked out from these values.
    /// </summary>
    private const float W = 5.625f, H = 10f;

    private static Vec2 Px(ShipRig rig, float x, float y) => ShipRig.ScreenOf(rig.World, new Vec2(x, y));

    [Fact]
    public void Field_size_comes_from_the_camera()
    {
        var rig = new ShipRig();
        Assert.Equal(H, rig.Ship.FieldHeight, 4);
        Assert.Equal(W, rig.Ship.FieldWidth, 4);
    }

    [Fact]
    public void Touch_drag_moves_the_ship_by_the_fingers_offset_from_wherever_it_starts()
    {
        var rig = new ShipRig(move: MoveScheme.Touch);
        rig.ShipEntity.Position = new Vec3(-1f, -2f, 0.5f);
        rig.Host.PointerPress(Px(rig, 2f, 3f));
        rig.Host.Step();
        // The first frame of a touch only records the offset, so the ship stays put.
        Assert.Equal(new Vec3(-1f, -2f, 0.5f), rig.ShipEntity.Position);

        // The finger moves one unit to the right, and the ship goes with it from x -1 to 0.
        rig.Host.PointerMove(Px(rig, 3f, 3f));
        rig.Host.Step();
        Assert.Equal(0f, rig.ShipEntity.Position.X, 4);
        Assert.Equal(-2f, rig.ShipEntity.Position.Y, 4);
        Assert.Equal(0.5f, rig.ShipEntity.Position.Z);

        // A new touch re-anchors: the ship does not jump to the finger.
        rig.Host.PointerRelease();
        rig.Host.Step();
        rig.Host.PointerPress(Px(rig, -2f, -4f));
        rig.Host.Step();
        rig.Host.PointerMove(Px(rig, -2f, -3.5f));
        rig.Host.Step();
        Assert.Equal(0f, rig.ShipEntity.Position.X, 4);
        Assert.Equal(-1.5f, rig.ShipEntity.Position.Y, 4);
    }

    /// <summary>
    /// The ship stops 0.5 short of either side, 0.75 above the bottom and 1 below the top, so x
    /// ends at 2.3125 and y at -4.25 or 4. A null marks the axis that a case does not check.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f, -W / 2f + 0.5f, null)]
    [InlineData(20f, 0f, W / 2f - 0.5f, null)]
    [InlineData(0f, -20f, null, -H / 2f + 0.75f)]
    [InlineData(0f, 20f, null, H / 2f - 1f)]
    public void Touch_steering_stops_at_the_field_bounds(float dx, float dy, float? expectedX, float? expectedY)
    {
        var rig = new ShipRig(move: MoveScheme.Touch);
        rig.ShipEntity.Position = Vec3.Zero;
        rig.Host.PointerPress(Px(rig, 0f, 0f));
        rig.Host.Step();
        // The screen ends at the field's edges: drag in steps so the finger crosses the whole field.
        rig.Host.PointerMove(Px(rig, Math.Clamp(dx, -W / 2f, W / 2f), Math.Clamp(dy, -H / 2f, H / 2f)));
        rig.Host.Step();
        if (expectedX is { } x) Assert.Equal(x, rig.ShipEntity.Position.X, 4);
        if (expectedY is { } y) Assert.Equal(y, rig.ShipEntity.Position.Y, 4);
    }

    [Fact]
    public void Direct_steering_covers_a_fifth_of_the_way_per_frame_at_ten_per_second_and_fifty_frames_a_second()
    {
        var rig = new ShipRig(move: MoveScheme.Direct);
        rig.Ship.speedMove = 10;
        rig.Ship.distanceToHand = 1f;
        rig.ShipEntity.Position = new Vec3(0f, -3f, 0f);
        rig.Host.PointerPress(Px(rig, 1f, -2f)); // target (1, -1)
        rig.Host.Step();
        // Speed 10 times a 0.02-second frame is a share of 0.2. Of the way from (0, -3) to (1, -1)
        // that covers 0.2 in x and 0.4 in y.
        Assert.Equal(0.2f, rig.ShipEntity.Position.X, 4);
        Assert.Equal(-2.6f, rig.ShipEntity.Position.Y, 4);
        Assert.Equal(0f, rig.ShipEntity.Position.Z);
        rig.Host.Step();
        // The share applies to what is left: 0.2 + 0.2 * 0.8 = 0.36.
        Assert.Equal(0.36f, rig.ShipEntity.Position.X, 4);

        // A frame of 0.1 seconds makes the share 1, which lands the ship on its target.
        rig.Host.Step(0.1f);
        Assert.Equal(1f, rig.ShipEntity.Position.X, 4);
        Assert.Equal(-1f, rig.ShipEntity.Position.Y, 4);
    }

    [Fact]
    public void Direct_steering_clamps_the_finger_before_adding_the_hand_offset()
    {
        var rig = new ShipRig(move: MoveScheme.Direct);
        rig.Ship.distanceToHand = 1.2f;
        rig.ShipEntity.Position = new Vec3(0f, 0f, 0.7f);
        rig.Host.PointerPress(new Vec2(0f, ScreenInfo.DefaultHeight)); // top-left corner of the screen
        rig.Host.Step(0.1f);
        Assert.Equal(-W / 2f + 0.25f, rig.ShipEntity.Position.X, 4);
        // The finger's y is held to 5 - 2 = 3 first and the offset then lifts the ship to 4.2.
        // Clamping after the addition would stop it at 3.
        Assert.Equal(H / 2f - 2f + 1.2f, rig.ShipEntity.Position.Y, 4);
        // Direct steering puts the ship at z 0, whereas Touch keeps the depth it had.
        Assert.Equal(0f, rig.ShipEntity.Position.Z);

        rig.Host.PointerMove(new Vec2(ScreenInfo.DefaultWidth, 0f));
        rig.Host.Step(0.1f);
        Assert.Equal(W / 2f - 0.25f, rig.ShipEntity.Position.X, 4);
        Assert.Equal(-H / 2f + 1.2f, rig.ShipEntity.Position.Y, 4);
    }

    [Fact]
    public void Direct_steering_needs_the_steering_plane_under_the_finger()
    {
        var rig = new ShipRig(move: MoveScheme.Direct);
        // Direct steering finds its target where the finger meets this plane, so with the plane
        // off there is nothing to move towards.
        rig.World.Find(Composition.Templates.Player.PlayerShip.SteeringPlaneName)!.SetActive(false);
        rig.ShipEntity.Position = new Vec3(0f, -3f, 0f);
        rig.Host.PointerPress(Px(rig, 1f, 1f));
        rig.Host.StepFrames(3);
        Assert.Equal(new Vec3(0f, -3f, 0f), rig.ShipEntity.Position);
    }

    [Theory]
    [InlineData(MoveScheme.Touch)]
    [InlineData(MoveScheme.Direct)]
    [InlineData(2)]
    public void No_scheme_follows_the_finger_while_a_button_is_pressed_or_for_an_unknown_setting(int move)
    {
        var rig = new ShipRig(move: move);
        var canvas = rig.World.CreateEntity("TestCanvas");
        canvas.AddComponent(new Canvas { SortingOrder = 10 });
        var buttonEntity = rig.World.CreateEntity("Pause", canvas);
        buttonEntity.AddComponent(new RectTransform { SizeDelta = new Vec2(400f, 400f) });
        var image = buttonEntity.AddComponent(new Image());
        buttonEntity.AddComponent(new Button { TargetGraphic = image });
        rig.ShipEntity.Position = new Vec3(0f, -3f, 0f);
        var centre = new Vec2(ScreenInfo.DefaultWidth / 2f, ScreenInfo.DefaultHeight / 2f);
        // The unknown setting is pressed away from the button's centre, while the two real schemes
        // press right on it.
        rig.Host.PointerPress(move == 2 ? Px(rig, 2f, 2f) : centre);
        rig.Host.Step();
        // Without this check the test could pass merely because the press missed the button.
        if (move != 2) Assert.NotNull(UiSystem.Of(rig.World).CurrentSelected);
        rig.Host.PointerMove(centre + new Vec2(150f, 100f));
        rig.Host.StepFrames(3);
        Assert.Equal(new Vec3(0f, -3f, 0f), rig.ShipEntity.Position);
    }

    [Fact]
    public void No_steering_after_the_run_has_ended()
    {
        var rig = new ShipRig(move: MoveScheme.Direct);
        // Only this flag changes: the ship is active and the scheme is one that would otherwise
        // follow the finger.
        rig.Manager.isEndGame = true;
        rig.ShipEntity.Position = new Vec3(0f, -3f, 0f);
        rig.Host.PointerPress(Px(rig, 1f, 1f));
        rig.Host.StepFrames(3);
        Assert.Equal(new Vec3(0f, -3f, 0f), rig.ShipEntity.Position);
    }

    [Fact]
    public void Player_controller_drags_its_entity_with_the_grab_offset_and_stops_on_release()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        var host = new HeadlessHost(world, 0.02f);
        var e = world.CreateEntity("Dragged");
        e.Position = new Vec3(1f, 1f, 3f);
        e.AddComponent(new PlayerController { speed = 10f });
        host.Step();

        host.PointerPress(ShipRig.ScreenOf(world, new Vec2(2f, 1f))); // offset (1, 0)
        host.Step();
        // Grabbing leaves x and y alone but moves the entity from z 3 to 0.
        Assert.Equal(new Vec3(1f, 1f, 0f), e.Position);
        host.PointerMove(ShipRig.ScreenOf(world, new Vec2(4f, 1f))); // target (3, 1)
        host.Step();
        // The target is the finger minus the grab offset, x 3, and a share of 10 * 0.02 = 0.2
        // covers 0.4 of the 2 units.
        Assert.Equal(1.4f, e.Position.X, 4);
        host.PointerMove(ShipRig.ScreenOf(world, new Vec2(40f, 1f)));
        host.Step(0.1f);
        // The share is 1 in this longer frame, so x becomes 40 - 1 = 39. No field bound holds this
        // controller back.
        Assert.Equal(39f, e.Position.X, 3);

        host.PointerRelease();
        // A frame must see the release before the finger moves again, so that the later move is
        // not taken as part of the drag.
        host.Step();
        host.PointerMove(ShipRig.ScreenOf(world, new Vec2(0f, 0f)));
        host.StepFrames(3);
        Assert.Equal(39f, e.Position.X, 3);
    }
}
