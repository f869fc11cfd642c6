using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Enemies;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

/// <summary>
/// The boss health bar: a holder anchored at the canvas's lower-left corner (so its position is in screen units)
/// with a frame and a horizontally filled image driven by <see cref="HealthEnemy"/>.
/// </summary>
public static class BossHealthBar
{
    /// <summary>Bar size in canvas units.</summary>
    public static readonly Vec2 Size = new(240f, 36f);

    /// <summary>Builds the bar under <paramref name="canvas"/>, looking for bosses under <paramref name="spawners"/>.</summary>
    public static HealthEnemy Build(Entity canvas, Entity spawners)
    {
        var w = canvas.World;
        var holder = new Entity(w, "BossHealthBar");
        holder.SetParent(canvas, worldPositionStays: false);
        holder.AddComponent(new RectTransform { Anchor = Vec2.Zero, SizeDelta = Size });
        var frame = new Entity(w, "Frame");
        frame.SetParent(holder, worldPositionStays: false);
        frame.AddComponent(new RectTransform().Stretch());
        frame.AddComponent(new Image { SpriteId = SpriteIds.EnemyHealthFrame, NineSlice = true, RaycastTarget = false });
        var fill = new Entity(w, "Fill");
        fill.SetParent(holder, worldPositionStays: false);
        fill.AddComponent(new RectTransform().Stretch());
        fill.AddComponent(new Image
        {
            SpriteId = SpriteIds.EnemyHealthFill,
            NineSlice = true,
            RaycastTarget = false,
            FillMethod = FillMethod.Horizontal,
            Color = Color.FromHex(0xFF4A6A),
        });
        return fill.AddComponent(new HealthEnemy { genEnemy = spawners, barHalfHeight = Size.Y / 2f / 192f });
    }
}
