/*
 * Checks which sprites the ship and its laser put on the render service's draw list. DrawnSprites
 * copies the sprite ids of the frame last stepped, so a change to the ship shows up only after
 * another step and another call.
 */
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Player;

public sealed class ShipArtTests
{
    private static List<string?> DrawnSprites(ShipRig rig)
    {
        var list = RenderService.Of(rig.World).DrawList;
        var sprites = new List<string?>();
        for (int i = 0; i < list.Count; i++) sprites.Add(list[i].SpriteId);
        return sprites;
    }

    [Fact]
    public void The_ship_draws_its_hull_flame_and_bolts_and_the_bubble_only_with_the_shield()
    {
        var rig = new ShipRig();
        // Long enough for the ship to have fired, since the bolts must be on the list too.
        rig.Run(0.3f);
        var sprites = DrawnSprites(rig);
        Assert.Contains(SpriteIds.PlayerShip, sprites);
        Assert.Contains(SpriteIds.PlayerFlame, sprites);
        Assert.Contains(SpriteIds.BoltCyan, sprites);
        Assert.DoesNotContain(SpriteIds.PlayerShield, sprites);

        rig.Ship.AddShield();
        rig.Host.Step();
        Assert.Contains(SpriteIds.PlayerShield, DrawnSprites(rig));
    }

    [Fact]
    public void The_laser_draws_its_beam_glow_and_muzzle()
    {
        var rig = new ShipRig();
        rig.Ship.AddLaser();
        // Covers the charge and the growth of the beam, which has to reach the top of the view
        // below.
        rig.Run(0.6f);
        var list = RenderService.Of(rig.World).DrawList;
        var sprites = DrawnSprites(rig);
        Assert.Contains(SpriteIds.LaserBeamShip, sprites);
        Assert.Contains(SpriteIds.LaserGlowShip, sprites);
        Assert.Contains(SpriteIds.LaserMuzzleShip, sprites);
        // The loop would pass if it found no beam at all; the Contains check above rules that out.
        for (int i = 0; i < list.Count; i++)
            if (list[i].SpriteId == SpriteIds.LaserBeamShip)
            {
                // From the muzzle up to the top of the visible field.
                Assert.True(list[i].End.Y - list[i].Position.Y > 7f);
                Assert.Equal(Camera.Of(rig.World).OrthographicSize, list[i].End.Y, 2);
            }
    }
}
