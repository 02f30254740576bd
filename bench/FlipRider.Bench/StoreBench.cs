/*
 * Times menu frames and garage starts in one headless process and prints the results to the
 * console. Run fills a save store in a temporary folder, launches the menu scene on it, samples
 * frames before and after opening the store, then passes the same runtime, live garage and store
 * to GarageStart. GarageStart starts throwaway garages that borrow the live garage's references,
 * then repeats the key accesses directly on the store for comparison. The store has to be filled
 * before the launch, and the menu has to be running before the Instance properties are read.
 */
using System.Diagnostics;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Bench;

/// <summary>
/// The garage's start on a full save file (every key thirty levels and sixteen bikes write) against the
/// store reads and writes it makes done straight on the file, and a headless frame of the menu with the
/// store open on its fullest tab against a frame of the home panel, with the bytes each allocates.
/// </summary>
public static class StoreBench
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Stopwatch ticks differ in length between machines, so each time is scaled by Frequency: at
    /// 1,000,000,000 ticks a second, 2,500 ticks come to 2.5 us.
    /// </summary>
    private static readonly double TicksToMicros = 1e6 / Stopwatch.Frequency;

    public static void Run(string assets)
    {
        // A new folder for each run keeps the benchmark away from a player's own save.
        var dir = Directory.CreateTempSubdirectory("fliprider-store-bench-");
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its folder.
            using var store = SaveStore.Open(dir.FullName).Store!;
            Fill(store);
            // Statics outlive a runtime, so they are reset before this one is built.
            GameStatics.ResetAll();
            // Scenes load synchronously, so no background load overlaps the timed frames.
            var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = store };
            GameLauncher.Start(runtime, new GameContent(assets), new LaunchOptions
            {
                DataDirectory = dir.FullName,
                AssetsDirectory = assets,
                Scene = BuildIndex.Menu,
                Headless = true,
            });
            // Ten simulated seconds (600 x 1/60) run untimed, so loading and first-call JIT work
            // stay out of the home panel samples.
            runtime.RunFrames(600, Frame);

            Console.WriteLine("store and garage");
            var (home, homeBytes) = Frames(runtime, 20000);
            var menu = MainManager.Instance!;
            var garage = InventoryManager.Instance!;
            menu.OpenStore();
            garage.OpenStoreSubSection(LargestTab(garage));
            // The newly opened tab gets the same untimed ten seconds before it is sampled.
            runtime.RunFrames(600, Frame);
            var (storeFrame, storeBytes) = Frames(runtime, 20000);
            Console.WriteLine($"home panel frame: median {home.Median:F2} us, p99 {home.P99:F2} us, {homeBytes:F1} bytes a frame");
            Console.WriteLine($"store panel frame (tab of {TabCount(garage, LargestTab(garage))} bikes): median {storeFrame.Median:F2} us, p99 {storeFrame.P99:F2} us, {storeBytes:F1} bytes a frame; {storeFrame.Median / home.Median:F2}x the home frame");

            // Runs last and with the store panel still open, so the idle frames subtracted in
            // there carry the same panel as the start frames.
            GarageStart(runtime, garage, store);
            runtime.Shutdown();
        }
        finally
        {
            SqliteCleanup(dir);
        }
    }

    /// <summary>A garage made on the live menu each round: the frame that runs its start, less an idle frame.</summary>
    private static void GarageStart(Runtime runtime, InventoryManager menuGarage, ISaveStore store)
    {
        const int rounds = 300;
        var starts = new double[rounds];
        var idles = new double[rounds];
        var startBytes = 0L;
        var idleBytes = 0L;
        for (var i = 0; i < rounds; i++)
        {
            // The object is created and given its references before the clock and the byte counter
            // are read, so only the frame itself is measured.
            var obj = new GameObject("BenchGarage");
            var g = obj.AddComponent<InventoryManager>();
            Share(menuGarage, g);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            starts[i] = (Stopwatch.GetTimestamp() - t) * TicksToMicros;
            startBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The destroy gets an untimed frame of its own, so neither its work nor the old garage
            // falls into the idle sample that follows.
            GameObject.Destroy(obj);
            runtime.Frame(Frame);

            bytes = GC.GetAllocatedBytesForCurrentThread();
            t = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            idles[i] = (Stopwatch.GetTimestamp() - t) * TicksToMicros;
            idleBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        // The store work of a start: the starters' writes, each bike's ownership and trial read by the teaser
        // and by the locks, the coin bikes' ownership read by the coin check, and the teaser's own two reads.
        var bikes = menuGarage.bikeData.Count;
        // Counted only for the printed number of writes: one for each paid bike, plus the
        // unconditional write of Bike0.
        var paid = menuGarage.bikeData.Count(e => e.isPaid);
        var raw = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            // Each round replays the whole access list without the engine. Its keys and order are
            // written out by hand, so a change to what the garage reads or writes at start has to
            // be copied here or the ratio loses its meaning.
            var t = Stopwatch.GetTimestamp();
            store.SetInt("Bike0", 1);
            for (var b = 0; b < bikes; b++)
            {
                if (menuGarage.bikeData[b].isPaid)
                {
                    store.SetInt("Bike" + b.ToString(CultureInfo.InvariantCulture), 1);
                }
            }

            // Two passes because two readers, the teaser and the locks, each go over the full
            // list: 16 bikes make 2 x 16 x 2 = 64 reads.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var b = 0; b < bikes; b++)
                {
                    store.GetInt("Bike" + b.ToString(CultureInfo.InvariantCulture));
                    store.GetInt("BikeTry" + b.ToString(CultureInfo.InvariantCulture));
                }
            }

            for (var b = 0; b < bikes; b++)
            {
                if (menuGarage.bikeData[b].isPriced)
                {
                    store.GetInt("Bike" + b.ToString(CultureInfo.InvariantCulture));
                }
            }

            store.GetInt("Bike0");
            store.GetInt("levels");
            store.HasKey("Currency");
            store.GetInt("Currency");
            store.GetString("DailyCoin_Claim_DateTime");
            raw[i] = (Stopwatch.GetTimestamp() - t) * TicksToMicros;
        }

        Array.Sort(starts);
        Array.Sort(idles);
        Array.Sort(raw);
        // Each side is reduced to its median before subtracting, so a single slow frame in either
        // series hardly moves the result. With 300 rounds, that is element 150 of the sorted
        // array.
        var start = starts[rounds / 2] - idles[rounds / 2];
        Console.WriteLine($"garage start on a full store ({bikes} bikes, {paid + 1} writes): median {start:F1} us (start frame {starts[rounds / 2]:F1} less idle frame {idles[rounds / 2]:F1}), " +
            $"{(double)(startBytes - idleBytes) / rounds:F0} bytes");
        Console.WriteLine($"the same store reads and writes straight on the file: median {raw[rounds / 2]:F1} us; the start is {start / raw[rounds / 2]:F2}x that");
    }

    /// <summary>
    /// Copies references, not contents: both garages then work on the same bike list, sprites and
    /// UI objects. A further reference that the garage's start needs must be added here.
    /// </summary>
    private static void Share(InventoryManager from, InventoryManager to)
    {
        (to.bikes, to.bikeParent, to.bikeData, to.spawnPoint, to.bikeSprites) = (from.bikes, from.bikeParent, from.bikeData, from.spawnPoint, from.bikeSprites);
        (to.storeBikesLocks, to.storeBikesSelect, to.storeBikesTryText) = (from.storeBikesLocks, from.storeBikesSelect, from.storeBikesTryText);
        (to.garageGetSkin, to.garageTrySkin, to.unlockCoinBikeBtn, to.currencyText, to.dailyFreeCoins) = (from.garageGetSkin, from.garageTrySkin, from.unlockCoinBikeBtn, from.currencyText, from.dailyFreeCoins);
    }

    /// <summary>
    /// Runs count frames back to back and returns median and p99 in microseconds, with the mean
    /// bytes a frame. The sample array is allocated before the first byte reading, so it isn't
    /// counted; only this thread's allocations are.
    /// </summary>
    private static ((double Median, double P99), double Bytes) Frames(Runtime runtime, int count)
    {
        var samples = new double[count];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            samples[i] = (Stopwatch.GetTimestamp() - t) * TicksToMicros;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(samples);
        // The array is sorted by now, so ranks are plain indexes: for 20,000 samples the median is
        // element 10,000 and p99 is element 19,800.
        return ((samples[count / 2], samples[(int)(count * 0.99)]), (double)allocated / count);
    }

    /// <summary>
    /// Counts the tab's direct children whose names start with StoreBike, so other decorations in
    /// the panel are ignored. The panel at this index must exist.
    /// </summary>
    private static int TabCount(InventoryManager garage, int tab)
    {
        var section = garage.storeButtonPanel[tab]!.Transform;
        var tiles = 0;
        for (var i = 0; i < section.ChildCount; i++)
        {
            tiles += section.GetChild(i).GameObject.Name.StartsWith("StoreBike", StringComparison.Ordinal) ? 1 : 0;
        }

        return tiles;
    }

    /// <summary>
    /// Looks at tabs 1 to 3 only. The sort is stable, so on a tie the lowest index wins and
    /// repeated calls agree.
    /// </summary>
    private static int LargestTab(InventoryManager garage) =>
        Enumerable.Range(1, 3).OrderByDescending(t => TabCount(garage, t)).First();

    /// <summary>Every key the game writes for thirty levels, their challenges and sixteen bikes.</summary>
    private static void Fill(ISaveStore store)
    {
        for (var i = 0; i < 30; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            store.SetInt("LevelStar" + n, 3);
            store.SetInt("ChallengeStar" + n, 2);
            store.SetInt("ChallengeOpened" + n, 1);
        }

        for (var b = 0; b < 16; b++)
        {
            var n = b.ToString(CultureInfo.InvariantCulture);
            // Gives a mix of states: bikes 0, 3, 6, 9, 12 and 15 are owned, and the next line
            // marks 1, 6 and 11 as tried. The zeros are written too, so every key exists.
            store.SetInt("Bike" + n, b % 3 == 0 ? 1 : 0);
            store.SetInt("BikeTry" + n, b % 5 == 1 ? 1 : 0);
        }

        store.SetInt("levels", 30);
        store.SetInt("Currency", 123456);
        store.SetInt("LastSelectedBike", 0);
        store.SetString("DailyCoin_Claim_DateTime", PlayerPrefsManager.FormatClaimTime(DateTime.Now.AddHours(-3)));
    }

    private static void SqliteCleanup(DirectoryInfo dir)
    {
        // Pooled connections can keep the database file open after the store is disposed; clearing
        // the pools releases it for deletion.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // Deletion is best effort: an IOException leaves the temporary folder behind rather
            // than hiding the benchmark's result.
            dir.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
