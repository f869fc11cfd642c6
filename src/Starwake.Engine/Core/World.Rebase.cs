namespace Starwake.Engine;

// Putting a world's clock and random streams into a known state at the start of a run, so a fresh world that starts
// the same run plays it exactly as a world that lived through menus and earlier runs first.
public sealed partial class World
{
    /// <summary>
    /// Sets scaled time back to 0 and empties the physics accumulator (the next fixed step falls where it falls in a
    /// fresh world). Routines and delayed calls waiting on scaled time keep the seconds they still had to wait;
    /// unscaled time is untouched. Call between or at the start of frames, not inside a physics step.
    /// </summary>
    public void RebaseClock()
    {
        double offset = Time.RebaseScaled();
        Routines.ShiftScaled(-offset);
        Invokes.Shift(-offset);
    }

    /// <summary>Reseeds the gameplay stream with <paramref name="seed"/> and the effects stream with the seed derived from it.</summary>
    public void ReseedRandom(int seed)
    {
        Random.Reseed(seed);
        EffectsRandom.Reseed(RandomSource.DeriveSeed(seed, EffectsStream));
    }
}
