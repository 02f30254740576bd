using System.Globalization;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The run time as the HUD and the complete panel print it: whole seconds with at least two digits,
/// a colon, then the fraction times ten rounded half away from zero, also two digits
/// (7.25 s is "07:03", 3.97 s is "03:10"; seconds never roll into minutes).
/// The texts of the first ten minutes are made once, so the HUD allocates nothing while riding.
/// </summary>
public static class RunTimeText
{
    private const int CachedSeconds = 600;
    private static readonly Lazy<string[]> Cache = new(Build);

    public static string Format(int seconds, float fraction)
    {
        var tenths = (int)MathF.Round(fraction * 10f, MidpointRounding.AwayFromZero);
        if (seconds >= 0 && seconds < CachedSeconds && tenths >= 0 && tenths <= 10)
        {
            return Cache.Value[seconds * 11 + tenths];
        }

        return Compose(seconds, tenths);
    }

    /// <summary>Makes the cache ahead of the ride (during loading).</summary>
    public static void Warm() => _ = Cache.Value;

    private static string Compose(int seconds, int tenths) =>
        seconds.ToString("00", CultureInfo.InvariantCulture) + ":" + tenths.ToString("00", CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var table = new string[CachedSeconds * 11];
        for (var s = 0; s < CachedSeconds; s++)
        {
            for (var t = 0; t <= 10; t++)
            {
                table[s * 11 + t] = Compose(s, t);
            }
        }

        return table;
    }
}
