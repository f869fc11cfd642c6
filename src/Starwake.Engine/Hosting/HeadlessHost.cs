namespace Starwake.Engine.Hosting;

/// <summary>
/// Steps a world frame by frame with frame times and pointer input the caller controls. No window, no wall clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    /// <summary>Seconds of real time per frame for the stepping helpers.</summary>
    public float FrameTime { get; set; }

    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    public void Step(float? dt = null) => World.Step(dt ?? FrameTime);

    public void StepFrames(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        float step = dt ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / step - 1e-4f);
        StepFrames(Math.Max(frames, 0), step);
    }

    /// <summary>Steps until the condition holds; returns false if <paramref name="maxSeconds"/> of real time passed first.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float? dt = null)
    {
        float step = dt ?? FrameTime;
        int max = (int)MathF.Ceiling(maxSeconds / step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    // --- scripted pointer (virtual pixels, origin bottom-left, y up) ---------------------

    public void PointerMove(Vec2 position)
    {
        PointerPosition = position;
        World.Input.FeedPointer(PointerHeld, position);
    }

    public void PointerPress(Vec2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        World.Input.FeedPointer(true, position);
    }

    public void PointerRelease()
    {
        PointerHeld = false;
        World.Input.FeedPointer(false, PointerPosition);
    }

    /// <summary>Press, one frame held, release, one frame.</summary>
    public void Tap(Vec2 position)
    {
        PointerPress(position);
        Step();
        PointerRelease();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves linearly to <paramref name="to"/> over <paramref name="seconds"/>, releases.</summary>
    public void Drag(Vec2 from, Vec2 to, float seconds)
    {
        PointerPress(from);
        Step();
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vec2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerRelease();
        Step();
    }

    public void PressKey(Input.Key key)
    {
        World.Input.FeedKeyPress(key);
        Step();
    }
}
