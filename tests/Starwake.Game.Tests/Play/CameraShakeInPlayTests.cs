using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Game.Tests.Play;

public sealed class CameraShakeInPlayTests
{
    [Fact]
    public void A_ship_shot_down_mid_shake_leaves_the_camera_centred_on_the_game_over_screen()
    {
        var game = new RealGame(seed: 31).StartRun().QuietField();
        var camera = Camera.Of(game.World);
        game.Ship.OnHit(0.5f); // a hit shakes the camera
        game.Host.StepFrames(3);
        Assert.NotEqual(Vec2.Zero, camera.ShakeOffset);
        // Only the drawing moves: the pointer's place on the field and the view's edges stay where they were.
        Assert.Equal(Vec2.Zero, camera.Position.XY);
        Assert.Equal(new Vec2(0f, -5f), camera.ScreenToWorld(new Vec2(540f, 0f)).XY);

        game.Ship.OnHit(game.Ship.preHP);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
        Assert.Equal(Vec2.Zero, camera.ShakeOffset);
        game.Host.StepSeconds(1f);
        Assert.Equal(Vec2.Zero, camera.ShakeOffset);
    }
}
