namespace FlipRider.Game.Garage;

/// <summary>
/// The catalogue entries of the bikes the game ships, by bike index. The menu hands them to the
/// garage; a ride started without the menu reads them to know which bikes are owned from the first run.
/// </summary>
public static class BikeCatalogue
{
    /// <summary>The three starters: owned from the first run, never sold for coins.</summary>
    public static IReadOnlyList<Bike_Data> Entries { get; } =
    [
        new Bike_Data { isPaid = true, isPriced = false },
        new Bike_Data { isPaid = true, isPriced = false },
        new Bike_Data { isPaid = true, isPriced = false },
    ];
}
