namespace Starwake.Game.Services.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError
{
    public AdError(string message) => Message = message ?? "";

    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => Message;
}
