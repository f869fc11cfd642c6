namespace Starwake.Game.Services.Ads;

/// <summary>What an ad earned: an ISO currency code and a value in micros of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);
