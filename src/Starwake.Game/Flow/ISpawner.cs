using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>
/// What the screens need from a wave spawner. Activating an inactive spawner's entity starts its wave
/// routine one second later; deactivating it stops the routine.
/// </summary>
public interface ISpawner
{
    Entity Entity { get; }

    /// <summary>Level counter from 0.</summary>
    int level { get; set; }

    /// <summary>Stops the spawner's routines, destroys the enemies it spawned and empties its point list.</summary>
    void DestroyAllChildren();

    /// <summary>
    /// Called after a revival on a spawner that stayed active through the death (activating it again starts
    /// nothing). A spawner whose wave routine ended while the run was over starts it again here.
    /// </summary>
    void ResumeAfterRevival() { }

    /// <summary>Why this spawner's wave table could not be loaded, or null: a Classic run needs the table.</summary>
    string? WaveTableError => null;
}
