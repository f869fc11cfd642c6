using System.Reflection;
using Starwake.Engine;
using Starwake.Game.Content;
using Starwake.Game.Waves;

namespace Starwake.Game.Replays;

/// <summary>
/// What a recording must be re-played with: the game's version (its code: templates, tuning, rules) and a digest of
/// the content that changes play (the wave table and the game configuration as the world loads them). Line ends are
/// normalised, so a checkout on another system digests alike.
/// </summary>
public static class ContentHash
{
    /// <summary>The game's version, from its assembly (the informational version when there is one).</summary>
    public static string GameVersion { get; } =
        typeof(ContentHash).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ContentHash).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The content digest of <paramref name="world"/>'s assets.</summary>
    public static ulong Of(World world)
    {
        var h = StateHasher.Start();
        Add(ref h, world.Assets.LoadText(Data.AssetName));
        Add(ref h, world.Assets.LoadText(GameConfig.AssetName));
        return h.Value;
    }

    private static void Add(ref StateHasher h, string? text)
    {
        if (text == null) { h.Add(-1); return; }
        h.Add(text.Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}
