namespace Starwake.Game.Services.Ads;

/// <summary>What a rewarded video's reward revives: the player's ship.</summary>
public interface IRevivable
{
    /// <summary>Revival; does nothing when <paramref name="ok"/> is false.</summary>
    void HoiSinh(bool ok);
}
