using Starwake.Desktop.Art;
using Starwake.Desktop.Rendering;
using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Desktop.Tests.Rendering;

public class SpriteFlipTests
{
    // A flipped renderer, or one on an entity scaled by −1, must reach the window mirrored: the gather turns the sign
    // of the scale into the item's flip flags with a positive size, and the window reads the region backwards.
    [Theory]
    [InlineData(false, false, 1f, 1f, false, false)]
    [InlineData(true, false, 1f, 1f, true, false)]
    [InlineData(false, true, 1f, 1f, false, true)]
    [InlineData(false, false, -1f, 1f, true, false)]
    [InlineData(false, false, 1f, -1f, false, true)]
    [InlineData(true, false, -1f, 1f, false, false)]
    [InlineData(true, true, -1f, -1f, false, false)]
    public void A_mirrored_sprite_reads_its_region_mirrored(bool flipX, bool flipY, float sx, float sy, bool mirroredX, bool mirroredY)
    {
        var world = new World();
        var e = world.CreateEntity("ship");
        e.LocalScale = new Vec3(sx, sy, 1f);
        var sprite = e.AddComponent<SpriteRenderer>();
        sprite.SpriteId = "ship";
        sprite.Size = new Vec2(2f, 3f);
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;
        var render = RenderService.Of(world);
        render.Build();

        Assert.Equal(1, render.DrawList.Count);
        ref readonly var it = ref render.DrawList[0];
        Assert.Equal(new Vec2(2f, 3f), it.Size);
        var region = new AtlasRegion(10, 20, 30, 40);
        var src = RaylibRenderer.SourceRect(region, it.FlipX, it.FlipY);
        Assert.Equal((10f, 20f), (src.X, src.Y));
        Assert.Equal(mirroredX ? -30f : 30f, src.Width);
        Assert.Equal(mirroredY ? -40f : 40f, src.Height);
    }
}
