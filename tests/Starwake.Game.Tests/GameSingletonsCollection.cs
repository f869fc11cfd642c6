namespace Starwake.Game.Tests;

/// <summary>Tests that touch the game's class-wide singletons and flags run one at a time.</summary>
[CollectionDefinition("GameSingletons", DisableParallelization = true)]
public sealed class GameSingletonsCollection;
