namespace FlipRider.Game.Content;

/// <summary>The levels of the manifest that loaded, in manifest order, and what went wrong with the others.</summary>
public sealed record LevelCatalogResult(IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<LevelError> Errors);
