namespace Starwake.Game.Patterns;

/// <summary>One entry of a <see cref="ShotController"/>'s list: a pattern and the pause after starting it.</summary>
public sealed class ShotInfo
{
    /// <summary>The pattern fired by this entry; may be empty.</summary>
    public BaseShot? _ShotObj;

    /// <summary>Pause after this entry's pattern has been started, in seconds of the subsystem clock.</summary>
    public float _AfterDelay;
}
