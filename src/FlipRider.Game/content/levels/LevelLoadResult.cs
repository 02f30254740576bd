namespace FlipRider.Game.Content;

/// <summary>A loaded level, or null with the reasons it could not be loaded.</summary>
public sealed record LevelLoadResult(LevelDefinition? Level, IReadOnlyList<LevelError> Errors);
