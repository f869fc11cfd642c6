using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

// A wave table that could not be loaded: the player is told on the main menu, and Classic does not start.
public sealed partial class UIManager
{
    /// <summary>The main menu's line that tells why Classic cannot be played; hidden while the table is fine.</summary>
    public Text? waveTableMessage;

    /// <summary>Why the Classic wave table could not be loaded (either side), or null when it is playable.</summary>
    public string? WaveTableProblem => genEnemy_Right?.WaveTableError ?? genEnemy_Left?.WaveTableError;

    /// <summary>Shows (or hides) the menu line about the wave table; true when Classic cannot be played.</summary>
    public bool ShowWaveTableProblem()
    {
        var problem = WaveTableProblem;
        if (waveTableMessage != null)
        {
            waveTableMessage.Value = problem == null ? "" : "CLASSIC CANNOT START\n" + problem;
            Show(waveTableMessage.Entity, problem != null);
        }
        return problem != null;
    }
}
