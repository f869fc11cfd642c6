using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Edges;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>The parts every showcase shares: the scrolling backdrop, the edges that take bullets back, the caption.</summary>
public static class ShowcaseArena
{
    /// <summary>Texture units per second of the backdrop's scroll.</summary>
    public const float ScrollSpeed = 0.04f;

    /// <summary>A backdrop filling the camera's view, scrolling slowly downward.</summary>
    public static Entity Backdrop(World world, string spriteId)
    {
        var camera = Camera.Of(world);
        var bg = world.CreateEntity("Backdrop");
        bg.Position = new Vec3(camera.Position.X, camera.Position.Y, 0f);
        var renderer = bg.AddComponent(new SpriteRenderer
        {
            SpriteId = spriteId,
            Size = new Vec2(camera.HalfWidth * 2f, camera.OrthographicSize * 2f),
            SortingLayer = SortingLayers.Background,
        });
        var scroll = bg.AddComponent(new Scroll { speed = ScrollSpeed, rend = renderer });
        scroll.LstMaterials.Add(new Material(spriteId, "Backdrop"));
        return bg;
    }

    /// <summary>The four boxes just outside the view that release bullets and items leaving the field.</summary>
    public static CreateEdge Edges(World world) => world.CreateEntity("Edges").AddComponent(new CreateEdge { zPosition = 0f });

    /// <summary>The director with its caption on one entity.</summary>
    public static ShowcaseDirector Director(World world, string heading, IEnumerable<ShowcaseStage> stages, int startStage)
    {
        var e = world.CreateEntity("Showcase");
        var director = new ShowcaseDirector { StartStage = startStage };
        director.Stages.AddRange(stages);
        e.AddComponent(director);
        e.AddComponent(new ShowcaseCaption { Director = director, Heading = heading });
        return director;
    }

    /// <summary>Returns every bullet in flight, of any template, to the bullet pool.</summary>
    public static void ReleaseAllBullets(World world, string? tag = null)
    {
        var pool = BulletPool.Of(world);
        foreach (var bullet in pool.Entity.Children.ToList())
            if (bullet.ActiveSelf && (tag == null || bullet.Tag == tag)) pool.ReleaseEntity(bullet, false);
    }
}
