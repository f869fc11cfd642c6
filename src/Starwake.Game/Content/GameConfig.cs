using System.Text.Json;
using Starwake.Engine.Assets;

namespace Starwake.Game.Content;

/// <summary>
/// The game's configuration record, kept as the editable data asset "GameConfig.json" beside the content.
/// Derives the store-page addresses from the application identifier.
/// </summary>
public sealed class GameConfig
{
    /// <summary>Name of the data asset.</summary>
    public const string AssetName = "GameConfig.json";

    /// <summary>The store's application-details page, up to and including "id=".</summary>
    public const string pathRate = "https://store.starwake.example/apps/details?id=";

    /// <summary>Same page, used for the "more games" link.</summary>
    public const string pathMore = "https://store.starwake.example/apps/details?id=";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    public bool isConfig;
    public string PackageName = "";
    public string ProductName = "";
    public string Name = "";
    public string ID_BANNER = "";
    public string ID_FULL = "";
    public string ID_REWARD = "";

    /// <summary>Ad unit identifier of the second ad network.</summary>
    public string ID_NETWORK2 = "";

    /// <summary>Application identifier on the social network.</summary>
    public string SocialAppId = "";

    /// <summary>Application name on the social network.</summary>
    public string SocialAppName = "";

    /// <summary>Tracking identifier of the analytics service.</summary>
    public string TrackingId = "";

    /// <summary>Application version shown in the identification line.</summary>
    public string Version = DefaultVersion();

    /// <summary>The store page of this application: <see cref="pathRate"/> and the trimmed package name.</summary>
    public string UrlRate => pathRate + (PackageName ?? "").Trim();

    /// <summary>The "more games" address: <see cref="pathMore"/> and the trimmed package name.</summary>
    public string UrlMore => pathMore + (PackageName ?? "").Trim();

    /// <summary>Application identifier, one space, application version.</summary>
    public string IdentificationLine => $"{(PackageName ?? "").Trim()} {Version}";

    /// <summary>The values shipped with the game, used when the asset is missing or unreadable.</summary>
    public static GameConfig Default() => new()
    {
        isConfig = true,
        PackageName = "com.starwake.shooter",
        ProductName = "Starwake",
        Name = "Starwake",
    };

    /// <summary>Parses the asset's JSON text; null when it is not a valid record.</summary>
    public static GameConfig? Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<GameConfig>(json, JsonOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The record from the asset store, else <see cref="Default"/>.</summary>
    public static GameConfig Load(AssetStore assets)
    {
        var text = assets.LoadText(AssetName);
        return (text == null ? null : Parse(text)) ?? Default();
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    private static string DefaultVersion()
    {
        var v = typeof(GameConfig).Assembly.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
