namespace FlipRider.Engine.Services;

/// <summary>The local clock; tests replace it.</summary>
public interface IClock
{
    /// <summary>Local time (not UTC).</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>Another clock moved by a fixed number of hours (the command line's clock offset).</summary>
public sealed class OffsetClock(IClock inner, double hours) : IClock
{
    public double Hours { get; } = hours;

    public DateTime Now => inner.Now.AddHours(Hours);
}

/// <summary>A clock that tests move by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Uniform random numbers; seedable for tests.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; the lower bound when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom(int? seed = null) : IRandomSource
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}

/// <summary>Whether the network can be reached.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>Opens web addresses in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https address; anything else is refused. True when handed over.</summary>
    bool Open(string address);
}

/// <summary>The application itself: its identifier and the request to quit.</summary>
public interface IApplicationService
{
    string Identifier { get; }

    bool QuitRequested { get; }

    void Quit();
}

public sealed class ApplicationService(string identifier) : IApplicationService
{
    public string Identifier { get; } = identifier;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
