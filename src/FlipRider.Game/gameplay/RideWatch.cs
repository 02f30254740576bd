using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Gameplay;

/// <summary>Where watching a best ride was started from, so it returns there.</summary>
public enum WatchReturn
{
    /// <summary>The command line (--replay): the program stops when the ride is over.</summary>
    None,
    LevelSelection,
    CompletePanel,
}

/// <summary>What the complete panel showed, so it shows again after the best ride was watched from it.</summary>
public sealed record CompleteSnapshot(float Time, int Stars, string Reward, string Flips, string FlipCoins, float? Record, float? Previous, bool NewRecord, bool Older);

/// <summary>The gameplay scene's read of the level's best ride, made off the frame loop.</summary>
public sealed record GameplayLoad(LevelCatalogResult Levels, BestRide Best);

/// <summary>
/// Watching a level's best ride: the gameplay scene replays it (the ride tape) with the game's camera, pause
/// and restart, and when the ride is over goes back to where the watching started.
/// </summary>
public static class RideWatch
{
    /// <summary>The next gameplay load replays the level's best ride.</summary>
    public static bool Asked;

    public static WatchReturn From;

    /// <summary>Set while returning to the complete panel: the next gameplay load shows it instead of a ride.</summary>
    public static CompleteSnapshot? Review;

    /// <summary>The best-ride file of this load's level, or null when its runs keep none (a challenge, a single map).</summary>
    public static string? CurrentPath { get; private set; }

    /// <summary>Watching was asked for, but the level's best ride cannot be replayed.</summary>
    public static bool Unavailable { get; private set; }

    internal static void ResetStatics()
    {
        Asked = false;
        From = WatchReturn.None;
        Review = null;
        CurrentPath = null;
        Unavailable = false;
    }

    /// <summary>Reads the best ride of the level the next load rides (on the preparing worker); nothing for a single map.</summary>
    public static BestRide Read(GameContent content, LevelCatalogResult levels)
    {
        var dir = Runtime.HasCurrent ? Runtime.Current.Options.DataDirectory : null;
        var index = MainManager.currentlevel - 1;
        if (content.SingleLevel || dir == null || index < 0 || index >= levels.Levels.Count)
        {
            return BestRide.Nothing;
        }

        // A best ride just ridden may still be on its way to the disk.
        BestRides.Flush(TimeSpan.FromSeconds(5));
        return BestRides.Read(BestRides.PathIn(dir, MainManager.currentlevel), levels.Levels[index]);
    }

    /// <summary>At the scene's build (main thread, before the bike is chosen): the best ride of this load and whether it is watched.</summary>
    public static void SceneBuilt(GameContent content, BestRide best)
    {
        var dir = Runtime.Current.Options.DataDirectory;
        var challenge = DailyChallenge.IsChallengeRun;
        CurrentPath = content.SingleLevel || challenge || dir == null ? null : BestRides.PathIn(dir, MainManager.currentlevel);
        BestRides.Current = CurrentPath == null ? BestRide.Nothing : best;
        if (BestRides.Current.State == BestRideState.OlderLevel)
        {
            BestRides.MarkOlder(MainManager.currentlevel - 1);
        }

        Unavailable = false;
        if (!Asked)
        {
            return;
        }

        Asked = false;
        if (BestRides.Current.CanWatch)
        {
            RideTape.Replaying = BestRides.Current.Ride;
            RideTape.RideDone = false;
        }
        else
        {
            Log.Warning($"The best ride of level {MainManager.currentlevel} cannot be watched.");
            Unavailable = true;
        }
    }

    /// <summary>Starts watching level <paramref name="levelNumber"/>'s best ride from level selection.</summary>
    public static void FromLevelSelection(MainManager menu, int levelNumber)
    {
        Asked = true;
        From = WatchReturn.LevelSelection;
        menu.levelSelection(levelNumber);
    }

    /// <summary>Whether level selection offers watching this level: it has a record ridden on this version of the level.</summary>
    public static bool Offered(int levelIndex) =>
        SavedValues.HasKey(Core.PlayerPrefsManager.IndexedKey(BestRides.RecordPrefix, levelIndex)) && !BestRides.RecordIsOlder(levelIndex);

    /// <summary>Watching is over (or left by a button, which drops the panel to return to): the next loads ride again.</summary>
    public static void End(bool returning = false)
    {
        if (From != WatchReturn.None)
        {
            RideTape.Replaying = null;
        }

        From = WatchReturn.None;
        Asked = false;
        if (!returning)
        {
            Review = null;
        }
    }
}
