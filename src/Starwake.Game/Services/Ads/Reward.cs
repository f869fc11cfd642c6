namespace Starwake.Game.Services.Ads;

/// <summary>The reward a rewarded ad grants when watched to its end.</summary>
public readonly record struct Reward(string Type, double Amount);
