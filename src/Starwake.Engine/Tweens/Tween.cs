namespace Starwake.Engine.Tweens;

/// <summary>Starts tweens on an entity in its world. Every tween runs on scaled time unless told otherwise.</summary>
public static class Tween
{
    public static Tweener Move(Entity e, Vec3 to, float duration) => e.World.Tweens.Move(e, to, MoveAxis.All, duration);
    public static Tweener MoveLocal(Entity e, Vec3 to, float duration) => e.World.Tweens.Move(e, to, MoveAxis.Local, duration);
    public static Tweener MoveY(Entity e, float y, float duration) => e.World.Tweens.Move(e, new Vec3(0, y, 0), MoveAxis.Y, duration);
    public static Tweener MoveLocalX(Entity e, float x, float duration) => e.World.Tweens.Move(e, new Vec3(x, 0, 0), MoveAxis.LocalX, duration);
    public static Tweener MoveLocalY(Entity e, float y, float duration) => e.World.Tweens.Move(e, new Vec3(0, y, 0), MoveAxis.LocalY, duration);

    public static Tweener Rotate(Entity e, Vec3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => e.World.Tweens.Rotate(e, euler, mode, false, duration);

    public static Tweener LocalRotate(Entity e, Vec3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => e.World.Tweens.Rotate(e, euler, mode, true, duration);

    public static PathTweener Path(Entity e, IReadOnlyList<Vec3> points, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.TopDown2D)
        => e.World.Tweens.Path(e, points, duration, type, mode);

    public static Tweener LocalScale(Entity e, Vec3 to, float duration)
        => e.World.Tweens.Add(new VectorTweener(e, () => e.LocalScale, v => e.LocalScale = v, to, duration));

    /// <summary>Tweens any float; <paramref name="target"/> is the entity whose <see cref="Kill"/> stops it.</summary>
    public static Tweener To(World world, Entity? target, Func<float> get, Action<float> set, float to, float duration)
        => world.Tweens.Add(new FloatTweener(target, get, set, to, duration));

    public static Tweener To(World world, Entity? target, Func<Vec3> get, Action<Vec3> set, Vec3 to, float duration)
        => world.Tweens.Add(new VectorTweener(target, get, set, to, duration));

    /// <summary>Stops every tween of the entity without completing them; returns how many were stopped.</summary>
    public static int Kill(Entity e) => e.World.Tweens.Kill(e);
}
