namespace Starwake.Desktop.Sound;

/// <summary>A one-shot effect: rendered in a single step (each effect takes about a millisecond or two).</summary>
internal sealed class EffectJob(EffectRecipe recipe) : ClipJob
{
    private SoundClip? _result;

    public override string Id => recipe.Id;
    public override int StepCount => 1;
    public override int StepsDone => _result is null ? 0 : 1;

    public override bool Step()
    {
        _result ??= recipe.Render();
        return true;
    }

    public override SoundClip Result => _result ?? throw new InvalidOperationException($"Clip '{Id}' is not rendered yet.");
}
