namespace FlipRider.Game.Garage;

/// <summary>The catalogue entry of one bike. A bike index is the same in the catalogue, the garage and the gameplay scene.</summary>
public sealed record Bike_Data
{
    /// <summary>Owned from the first run.</summary>
    public bool isPaid { get; init; }

    /// <summary>Got or tried by watching a rewarded video.</summary>
    public bool isWatchAd { get; init; }

    /// <summary>Can come from the random coin unlock.</summary>
    public bool isPriced { get; init; } = true;

    /// <summary>Level number tied to the bike (ad bikes open at it; the level reward panel offers it).</summary>
    public int unlockLevel { get; init; }
}
