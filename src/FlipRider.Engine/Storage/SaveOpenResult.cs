namespace FlipRider.Engine.Storage;

/// <summary>What <see cref="SaveStore.Open(string)"/> gives back.</summary>
/// <param name="Store">The open store; null only when <paramref name="Error"/> is set.</param>
/// <param name="Notice">A sentence for the player when a damaged save was moved aside and a new one started.</param>
/// <param name="Error">A sentence for the player when no store could be opened, e.g. another copy of the game holds it.</param>
public sealed record SaveOpenResult(SaveStore? Store, string? Notice, string? Error);
