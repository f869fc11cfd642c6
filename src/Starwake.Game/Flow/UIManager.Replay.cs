using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Flow;

// The canonical start of a recorded run: what a previous run or the menu left behind is put back to the state a
// fresh world has, so a recording re-plays in any world.
public sealed partial class UIManager
{
    /// <summary>
    /// Starts the current mode's run again from a known state: the field emptied, the clock rebased to 0, both random
    /// streams seeded from <paramref name="seed"/>, the pattern clock and the ship's power-ups reset. Called before
    /// the input of a tick (between frames or from the dispatcher), by the recorder and by the replay player alike.
    /// </summary>
    public void BeginCanonicalRun(int seed) => BeginCanonicalRun(seed, PracticeStartLevel);

    /// <summary>
    /// As <see cref="BeginCanonicalRun(int)"/>, starting a practice run at Classic level <paramref name="practiceStart"/>
    /// (from 1; 0 for a run from the first level), as a replay of a recorded practice run must.
    /// </summary>
    public void BeginCanonicalRun(int seed, int practiceStart)
    {
        if (PracticeStartLevel != Math.Max(0, practiceStart)) PracticeStartLevel = Math.Max(0, practiceStart);
        CancelRunLeftovers();
        RoutineRunner.Of(World).ResetForRun();
        // Cleared while the spawners are still active: bullets held under them would be missed once they are off.
        ClearField();
        ActivateSpawners(false);
        ClearField();
        SetLevelAnim(false);
        Show(levelText?.Entity, false);
        Session.GameSession.Of(World).IsShowVideo = false;
        // A press that began on the menu or the last screens must not hold a widget through the run's first ticks.
        Engine.UI.UiSystem.Of(World).ReleasePointer();
        GetComponent<FocusPause>()?.ResetForRun();
        World.ReseedRandom(seed);
        World.RebaseClock();
        ShotClock.Of(World).ResetForRun();
        (player as PlaneController)?.ResetForRun();
        StartRunCore();
    }

    /// <summary>The Classic level (from 1) the current run was started at from the practice menu, or 0.</summary>
    public int PracticeStart => PracticeStartLevel;

    /// <summary>The game-over screen's KEEP button (set by the scene builder).</summary>
    public Engine.UI.Button? btnKeepRun;

    /// <summary>Game-over panel: keeps the run just recorded beside the last and best ones (kept-NNN.swr).</summary>
    public void OnKeepRun()
    {
        var name = Replays.RunRecorder.Of(World)?.KeepLast();
        if (name == null) return;
        World.Log.Info($"Run kept as {name}.");
        SetInteractable(btnKeepRun, false);
    }

    /// <summary>High-score panel: watch the best Classic run.</summary>
    public void OnWatchBestClassic() => WatchBest(Replays.ReplayNames.BestClassic);

    /// <summary>High-score panel: watch the best Freestyle run.</summary>
    public void OnWatchBestFreestyle() => WatchBest(Replays.ReplayNames.BestFreestyle);

    private void WatchBest(string name)
    {
        if (Replays.RunRecorder.Of(World)?.Store.Exists(name) != true)
        {
            World.Log.Info($"No recorded run to watch ({name}).");
            return;
        }
        if (devices?.WatchReplay(name) == true) World.Log.Info($"Watching {name}.");
        else World.Log.Warn($"This device cannot play {name}.");
    }
}
