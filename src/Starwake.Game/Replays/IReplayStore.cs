namespace Starwake.Game.Replays;

/// <summary>Where recordings are kept (the data folder's <c>replays/</c> on the desktop): whole files by name, never half-written.</summary>
public interface IReplayStore
{
    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/>, replacing it whole or not at all.</summary>
    void Save(string name, ReadOnlySpan<byte> bytes);

    /// <summary>The bytes of <paramref name="name"/>, or null when there is no such recording.</summary>
    byte[]? Load(string name);

    /// <summary>Whether <paramref name="name"/> exists.</summary>
    bool Exists(string name);
}
