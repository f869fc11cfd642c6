using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Game.Session;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// The ship's death explosion, a pooled effect. A fixed time after it starts (as long as its particles live) it goes
/// back to the entity pool, marks the run as over and opens the game-over screen: the only way to that screen after a
/// death. The wait is a fixed time rather than "until the particles die" so the run ends on the same tick however its
/// effects are drawn, or without them (a replay verified headless).
/// The game over belongs to the run the ship died in: when the player has left that run meanwhile, or the ship is
/// back in play, the explosion only leaves.
/// </summary>
public sealed class ExplosionPlayer : Component
{
    /// <summary>Seconds of scaled time from the ship's death to the game over.</summary>
    public float gameOverDelay = 1.5f;

    private int _run;
    private GameOverCheck? _check;

    // One check routine per explosion, taken up again by each activation (the engine stops it when the effect goes
    // off), so a death after the first allocates nothing.
    public override void OnEnable()
    {
        _run = GameSession.Of(World).RunNumber;
        RunRoutine((_check ??= new GameOverCheck(this)).Restart());
    }

    /// <summary>Waits <see cref="gameOverDelay"/>, then recycles the explosion and ends the run it belongs to.</summary>
    private sealed class GameOverCheck(ExplosionPlayer owner) : IEnumerator
    {
        private WaitSeconds? _wait; // read-only to the scheduler: one per explosion, made again only if the delay changes
        private bool _begun;

        public object? Current => _wait;

        public GameOverCheck Restart()
        {
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                if (_wait == null || _wait.Seconds != owner.gameOverDelay) _wait = Wait.Seconds(owner.gameOverDelay);
                return true;
            }
            var world = owner.World;
            world.Pool.Recycle(owner.Entity);
            var session = GameSession.Of(world);
            if (session.RunNumber != owner._run) return false;
            if (session.Ship is { } ship && ship.Entity.ActiveSelf) return false;
            session.ReportShipLost();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
