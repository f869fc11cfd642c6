namespace Starwake.Engine.Tests.Rendering;

/// <summary>Moves and turns its entity every frame, so the draw list changes from frame to frame.</summary>
internal sealed class Spinner : Component
{
    public float Phase;

    public override void Update()
    {
        Phase += Time.DeltaTime;
        Entity.LocalPosition = new Vec3(MathF.Sin(Phase) * 2f, MathF.Cos(Phase * 0.7f) * 4f, 0f);
        Entity.LocalEulerAngles = new Vec3(0f, 0f, Phase * 90f);
    }
}
