/*
 * Runs rewarded videos against a LocalAdService and checks what the player gets: coins, bikes,
 * revives, play events, popups, sound. Start builds a running game and Ready also waits for a
 * loaded video and brings the level to a crash or an end; the tests then step frames or seconds
 * themselves and read the result from the store, the event list and the static managers. Those
 * managers are shared statics, so a helper reads the current one at each call. Table drives one
 * theory, the other tests cover refusals, timing, odd events and sound, and the last ones go in
 * through the command line and the launcher.
 */
using System.Text.Json;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Services;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

/// <summary>The video gateway with the local service: what each reward pays, and what odd timing and odd events get.</summary>
public class AdsTests
{
    /// <summary>Short videos that the player closes just after the reward, so a row takes a few seconds.</summary>
    private static readonly AdSettings Quick = new() { LoadSeconds = 0.2, AdSeconds = 1, CloseAfterSeconds = 1.2 };

    /// <summary>
    /// Menu starts the menu scene; the other two start level 1, and Ready then fails it or finishes
    /// it.
    /// </summary>
    public enum Where
    {
        Menu,
        Crashed,
        Complete,
    }

    /// <summary>
    /// One row of the reward table: where it is asked for, how, and what it pays: coins (null: not
    /// checked), the coin popup's text, the play event, and any other sign that it was paid.
    /// </summary>
    internal sealed record Row(int Reward, Where Where, Action Ask, Func<int>? Coins = null, string? Popup = null, string? Event = null, Func<GameFixture, bool>? Paid = null);

    /// <summary>
    /// Read afresh at each use: a revive reloads the level, so a controller kept in a local could
    /// be the one from before the reload.
    /// </summary>
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    private static Ads_Manager Manager => Ads_Manager.Instance ?? throw new InvalidOperationException("No video manager.");

    /// <summary>
    /// Ready offers this bike at the end of the level, and rows 5 and 13 build their expected names
    /// from it, such as the event videoAd_GetBike_2 and the store key Bike2.
    /// </summary>
    private const int RewardBike = 2;

    /// <summary>A video bike no fresh player owns.</summary>
    private const int LockedBike = 5;

    /// <summary>
    /// Puts the given bike on show and returns the manager, so a table row can set up and ask in
    /// one expression. Row 0 shows bike 5 and so expects the event videoAd_GetBike_5.
    /// </summary>
    private static InventoryManager Garage(int shown)
    {
        InventoryManager.Instance!.bikeSkinGarage = shown;
        return InventoryManager.Instance;
    }

    /// <summary>
    /// Sets the won amount directly, so row 10 needs no spin of the wheel. With 3000 set, the video
    /// must add 3000 to the saved coins.
    /// </summary>
    private static WheelManager DoubleOf(int coins)
    {
        WheelManager.Instance!.rewardCoinAmount = coins;
        return WheelManager.Instance;
    }

    /// <summary>Add a row here for each reward whose target exists; the theory below runs every row.</summary>
    internal static readonly Row[] Table =
    [
        new(0, Where.Menu, () => Garage(LockedBike).GetSkinRewardAdGarage(), Event: $"videoAd_GetBike_{LockedBike}", Paid: g => g.Store.GetInt("Bike" + LockedBike) == 1),
        new(1, Where.Menu, () => MainManager.Instance!.WatchVideoAdCoins(), Coins: () => 100, Popup: "100", Event: "videoAd_freeCoins_100"),
        new(2, Where.Crashed, () => Game.WatchVideoSkipLevel(), Event: "skipLevel", Paid: _ => Game.isComplete),
        new(3, Where.Menu, () => Garage(LockedBike).TrySkinRewardAdGarage(), Event: $"videoAd_TryBike_{LockedBike}", Paid: g => g.Store.GetInt("BikeTry" + LockedBike) == 1),
        new(4, Where.Menu, () => InventoryManager.Instance!.ShowVideoAdCoin(), Coins: () => InventoryManager.VideoCoinsAmount, Event: "videoAd_StoreCoins_1000"),
        new(5, Where.Complete, () => Game.GetBikeLevelRewardVideo(), Event: $"videoAd_GetBike_{RewardBike}", Paid: g => g.Store.GetInt("Bike" + RewardBike) == 1),
        new(6, Where.Complete, () => Game.WatchVideoDoubleCoin(), Coins: () => Game.coinsAmount, Event: "videoAd_doubleReward"),
        new(7, Where.Crashed, () => Game.WatchVideoRevive(), Event: "videoAd_revive", Paid: Revived),
        new(8, Where.Crashed, () => Manager.ShowRewardedVideoAd(8), Coins: () => 0, Paid: g => Revived(g) && !Events(g).Contains("videoAd_revive")),
        new(9, Where.Menu, () => Manager.ShowRewardedVideoAd(WheelManager.SpinVideoReward), Event: "videoAd_SpinWheel", Paid: _ => WheelManager.Instance!.spinWheelWidget!.IsSpinning),
        new(10, Where.Menu, () => DoubleOf(3000).VideAdDoubleReward(), Coins: () => 3000, Event: "videoAd_doubleReward"),
        new(11, Where.Menu, () => GiftManager.Instance!.GiftCardVideoAd(0, 0), Event: "videoAd_GiftUnlockBike", Paid: _ => PlayerPrefsManager.Instance!.GetGiftBikeAd(GiftManager.Instance!.randomBikes[0]) == 1),
        new(12, Where.Menu, () => GiftManager.Instance!.VideoAdRefreshGift(), Event: "videoAd_RefreshGift", Paid: g => g.Store.GetString(PlayerPrefsManager.GiftDateTimeKey) != ""),
        new(13, Where.Complete, () => Game.TryBikeLevelRewardVideo(), Event: $"videoAd_TryBike_{RewardBike}", Paid: g => g.Store.GetInt("BikeTry" + RewardBike) == 1),
    ];

    /// <summary>
    /// Passes only the numbers to the theory: a row holds delegates, which xUnit can't serialize,
    /// and its internal type can't be a parameter of a public method. The test finds the row again
    /// by number, so numbers in the table must be unique.
    /// </summary>
    public static TheoryData<int> Rewards => new(Table.Select(r => r.Reward));

    /// <summary>
    /// Starts a game but doesn't wait for a video: after two frames none has loaded yet, which the
    /// tests of early requests depend on. Use Ready where a video must be at hand.
    /// </summary>
    private static GameFixture Start(Where where, AdSettings? settings = null, bool online = true)
    {
        var game = GameFixture.Start(
            scene: where == Where.Menu ? BuildIndex.Menu : null,
            level: where == Where.Menu ? null : 1,
            ads: new LocalAdService(settings ?? Quick));
        // Set before the two frames below, so they already run with the chosen network.
        game.Runtime.Network = new FixedReachability(online);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// The cast holds because each game in this class that is asked for its service was started
    /// with a LocalAdService.
    /// </summary>
    private static LocalAdService Service(GameFixture game) => (LocalAdService)game.Runtime.Ads;

    private static List<string> Events(GameFixture game) => ((MemoryAnalyticsService)game.Runtime.Analytics).Events;

    /// <summary>
    /// The saved balance, not a number on screen, so a payment counts only once it has reached the
    /// store.
    /// </summary>
    private static int Coins(GameFixture game) => game.Store.GetInt(PlayerPrefsManager.CurrencyKey);

    /// <summary>
    /// Takes both signs: the run's state reads as riding and the controller no longer counts the
    /// level as failed. The controller is looked up at the time of the call, after the reload.
    /// </summary>
    private static bool Revived(GameFixture game) => RunState.Of(game.Runtime) == "riding" && !GamePlay.ins!.isLevelFailed;

    /// <summary>The place the row is asked in, with a video loaded and the play events counted.</summary>
    private static GameFixture Ready(Where where, AdSettings? settings = null)
    {
        var game = Start(where, settings);
        // Both must be ready before the request: without a loaded video it would only open a
        // popup, and the play events are counted from here on. The limit makes a load that never
        // comes fail the test instead of hanging it.
        Assert.True(game.Runtime.RunUntil(() => Service(game).IsRewardedLoaded && Analytics_Manager.Instance!.State == AnalyticsState.Ready, 60 * 8));
        switch (where)
        {
            case Where.Crashed:
                Game.levelFailed();
                game.Frames(1);
                break;
            // The bike is chosen before the level ends, and the 2.5 s let the ending play out
            // before a row asks for its video.
            case Where.Complete:
                Game.rewardBikeIndex = RewardBike;
                Game.SkipLevel();
                game.Seconds(2.5);
                break;
        }

        return game;
    }

    /// <summary>
    /// Asks as the row says, lets the video close by itself and compares the state before and
    /// after. For row 1 the reward is earned at 1 s, the video closes at 1.2 s, and the saved coins
    /// must then be exactly 100 higher, with one payment counted.
    /// </summary>
    [Theory(DisplayName = "Each reward's video pays its row once: the coins, the coin popup's text, its play event and what it does")]
    [MemberData(nameof(Rewards))]
    public void PaysItsRow(int reward)
    {
        var row = Table.Single(r => r.Reward == reward);
        var game = Ready(row.Where);
        // Coins and events are noted after Ready, so whatever the crash or the level's end added
        // is not taken for the video's reward.
        var coins = Coins(game);
        var events = Events(game).Count;

        row.Ask();
        Assert.True(Service(game).IsShowing, "no video was shown");
        Assert.True(game.Runtime.RunUntil(() => !Service(game).IsShowing, 180));

        // A revive reloads the level, which rides again a second later.
        game.Seconds(1.5);

        Assert.Equal(1, Manager.PaidCount);
        if (row.Coins != null)
        {
            // The expected amount is worked out only now, so row 6 reads the level's coins after
            // the payment. An amount of 0, as in row 8, does check that no coins came; only null
            // skips the check.
            Assert.Equal(row.Coins(), Coins(game) - coins);
        }

        if (row.Popup != null)
        {
            Assert.True(InventoryManager.Instance!.infoPopUp!.ActiveSelf);
            Assert.Equal(row.Popup, InventoryManager.Instance.infoText!.Value);
        }

        if (row.Event != null)
        {
            // Skips the events logged before the request, then asks for exactly one match: a
            // missing event and a doubled one both fail.
            Assert.Single(Events(game).Skip(events), e => e == row.Event);
        }

        // A row without its own check passes here, because the null result falls back to true.
        Assert.True(row.Paid?.Invoke(game) ?? true, "the reward's effect is missing");

        // A later video pays nothing by itself: the row was paid once.
        game.Seconds(2);
        Assert.Equal(1, Manager.PaidCount);
    }

    /// <summary>
    /// The numbers -1 and 14 lie just past either end and come with bike 0, so the number alone
    /// causes the refusal. The other four use valid bike rewards (0, 3, 5, 13) with a bad bike.
    /// </summary>
    [Theory(DisplayName = "A reward outside 0 to 13, or a bike reward for a bike outside the catalogue, is refused with a log line: no video, no popup")]
    [InlineData(-1, 0)]
    [InlineData(14, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 99)]
    [InlineData(5, 99)]
    [InlineData(13, -1)]
    public void RefusesOutOfRange(int reward, int bike)
    {
        var game = Ready(Where.Menu);
        var lines = MenuScreen.Listen(() => Manager.ShowRewardedVideoAd(reward, bike));
        Assert.Contains(lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.False(Service(game).IsShowing);
        // The loaded video is still there, so the refusal didn't use it up. Below, the manager's
        // reward number is still 0, so a refused 14 was not kept for a later video.
        Assert.True(Service(game).IsRewardedLoaded);
        Assert.False(MainManager.Instance!.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
        Assert.Equal(0, Manager.rewardNumber);
    }

    /// <summary>
    /// Plays two games in turn, because the popup lives in the menu: in the splash there is no
    /// MainManager yet to show it.
    /// </summary>
    [Fact(DisplayName = "In the splash a request finds no video and opens no popup; in the menu before the first load it opens the popup and pays nothing")]
    public void BeforeTheFirstLoad()
    {
        var game = GameFixture.Start(scene: BuildIndex.Splash, ads: new LocalAdService(Quick));
        game.Frames(2);
        Manager.ShowRewardedVideoAd(1);
        Assert.False(Service(game).IsShowing);
        // Runs on until the menu exists, to see that the request made in the splash doesn't open
        // the popup late.
        Assert.True(game.Runtime.RunUntil(() => MainManager.Instance != null, 600));
        Assert.False(MainManager.Instance!.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);

        game = Start(Where.Menu);
        var coins = Coins(game);
        MainManager.Instance!.WatchVideoAdCoins();
        Assert.True(MainManager.Instance.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
        Assert.False(Service(game).IsShowing);
        // Four seconds are enough for the first video to load (about 0.5 + 2 + 0.2 = 2.7 s), so a
        // request wrongly kept from before the load would show up as coins or a payment.
        game.Seconds(4);
        Assert.Equal(coins, Coins(game));
        Assert.Equal(0, Manager.PaidCount);
    }

    [Fact(DisplayName = "Offline the request opens the level's popup; back online the first request only starts the service, and a later one plays")]
    public void OfflineThenBeforeInitialization()
    {
        // Uses Start, since Ready waits for a loaded video and none comes while offline. That is
        // why the level is failed by hand below.
        var game = Start(Where.Crashed, online: false);
        game.Seconds(4);
        Assert.False(Manager.isAdInitialized);
        Game.levelFailed();
        Game.WatchVideoRevive();
        Assert.True(Game.adNotAvailablePopUp!.ActiveSelf);
        // Closed by hand, so the check after the next request can tell whether that request opened
        // it again.
        Game.adNotAvailablePopUp.SetActive(false);

        game.Runtime.Network = new FixedReachability(true);
        Game.WatchVideoRevive();
        Assert.True(Manager.isAdInitialized);
        Assert.False(Game.adNotAvailablePopUp.ActiveSelf);
        Assert.False(Service(game).IsShowing);

        // Half a second to initialize, two to load the first video, and the load itself.
        Assert.True(game.Runtime.RunUntil(() => Service(game).IsRewardedLoaded, 60 * 4));
        Game.WatchVideoRevive();
        Assert.True(Service(game).IsShowing);
    }

    /// <summary>
    /// Reward 4 is asked for twice, once before a video is there and once after the shown video was
    /// earned, yet the 100 coins of reward 1 must be paid. The payment therefore can't go by the
    /// latest request.
    /// </summary>
    [Fact(DisplayName = "Of two requests the one that showed the video is paid; a request in the 0.1 s before the payment does not change it")]
    public void TheShownRequestPays()
    {
        var game = Start(Where.Menu);
        var coins = Coins(game);
        InventoryManager.Instance!.ShowVideoAdCoin();
        Assert.True(MainManager.Instance!.Panels[MenuPanel.AdNotAvailable]!.ActiveSelf);
        Assert.True(game.Runtime.RunUntil(() => Service(game).IsRewardedLoaded, 60 * 4));

        MainManager.Instance.WatchVideoAdCoins();
        Assert.True(game.Runtime.RunUntil(() => Service(game).RewardEarned, 120));
        Manager.ShowRewardedVideoAd(4);
        // The late request did change the manager's current number, which is what gives the 100
        // coins below their meaning: the payment uses the number the video was shown for.
        Assert.Equal(4, Manager.rewardNumber);
        game.Seconds(1);
        Assert.Equal(100, Coins(game) - coins);
        Assert.Equal(1, Manager.PaidCount);
    }

    /// <summary>
    /// The three cases are both switches on, sound off, and music off. Playing and muted are
    /// checked apart: with only the sound off the tune still plays, but muted.
    /// </summary>
    [Theory(DisplayName = "A shown video plays its tune in the music's place, muted with the sound switch; closed, the tune stops and the music goes on where it stood; with the music off no tune plays")]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void VideoTune(int musicOff, int soundOff)
    {
        // The saved values run against their key names: 1 under MusicOn means the music is off,
        // and 1 under SoundOn means the sound is off. The video stays open for 2 s here to leave
        // room for the checks in between.
        var game = GameFixture.Start(
            scene: BuildIndex.Menu,
            saved: new Dictionary<string, int> { ["MusicOn"] = musicOff, ["SoundOn"] = soundOff },
            ads: new LocalAdService(Quick with { CloseAfterSeconds = 2 }));
        game.Runtime.Network = new FixedReachability(true);
        static AudioSource Source(string name) => AudioManager.Instance!.sounds.First(s => s.name == name).events!;
        var (theme, tune, step) = (Source("Theme"), Source(SoundList.ClipLoop), Source(SoundList.CardStep));

        // The tune is made on a worker after the effects: wait for it by the wall clock.
        Assert.True(SpinWait.SpinUntil(() => { game.Frames(1); return tune.Clip != null && Service(game).IsRewardedLoaded; }, TimeSpan.FromSeconds(30)));
        Assert.Equal(musicOff == 0, theme.IsPlaying);
        var steps = step.PlayCount;
        GiftManager.Instance!.GiftCardVideoAd(0, 0);
        game.Frames(2);
        Assert.True(Service(game).IsShowing);
        Assert.Equal(musicOff == 0, tune.IsPlaying);
        Assert.Equal(soundOff == 1, tune.Mute);
        Assert.False(theme.IsPlaying);
        // The place where the music stopped. It must read exactly the same 1.9 s later, which
        // shows the theme is held there and not just silenced.
        var at = theme.Position;
        game.Seconds(1.9);
        Assert.False(theme.IsPlaying);
        Assert.Equal(at, theme.Position);

        // Two frames and 1.9 s stay just short of the 2 s close; this step goes past it. The theme
        // has then played for well under 0.2 s, hence the narrow range below, and a restart from
        // the beginning would fall outside it unless it had stopped near zero.
        game.Seconds(0.2);
        Assert.False(Service(game).IsShowing);
        Assert.False(tune.IsPlaying);
        Assert.Equal(musicOff == 0, theme.IsPlaying);
        Assert.InRange(theme.Position, at, at + 0.2f);

        // The gift video's reward moved the cards a step, with its chime.
        Assert.Equal(steps + 1, step.PlayCount);
    }

    /// <summary>
    /// The video closes at 0.5 s, before the reward at 1 s.
    /// </summary>
    [Fact(DisplayName = "A video closed before its reward pays nothing, the next one loads and the revive is still offered")]
    public void EarlyClose()
    {
        var game = Ready(Where.Crashed, Quick with { CloseAfterSeconds = 0.5 });
        Game.WatchVideoRevive();
        Assert.True(Service(game).IsShowing);
        game.Seconds(0.6);
        Assert.False(Service(game).IsShowing);
        Assert.False(Service(game).RewardEarned);
        Assert.True(game.Runtime.RunUntil(() => Service(game).IsRewardedLoaded, 60));
        // Leaves time for a late payment, which would otherwise come after the checks and go
        // unseen.
        game.Seconds(1);
        Assert.Equal(0, Manager.PaidCount);
        Assert.Equal("failed", RunState.Of(game.Runtime));
        Assert.True(Game.failReviveButton!.ActiveInHierarchy);
    }

    [Fact(DisplayName = "A video that fails to open logs the service's error, pays nothing and the next one loads")]
    public void FailedOpen()
    {
        var game = Ready(Where.Crashed, Quick with { FailOpen = true });
        var lines = MenuScreen.Listen(() =>
        {
            Log.DebugEnabled = true;
            Game.WatchVideoRevive();
            // Stepped while still listening, so lines logged during this frame are caught too.
            game.Frames(1);
        });
        Assert.Contains(lines, l => l.Contains("Rewarded video error: open-failed", StringComparison.Ordinal));
        Assert.False(Service(game).IsShowing);
        Assert.True(game.Runtime.RunUntil(() => Service(game).IsRewardedLoaded, 60));
        game.Seconds(1);
        Assert.Equal(0, Manager.PaidCount);
        Assert.Equal("failed", RunState.Of(game.Runtime));
    }

    /// <summary>
    /// Covers three earned events: one with no video shown, one after an early close, and a second
    /// one for that same video. Only the middle one pays, so the total is 100 coins and one
    /// payment.
    /// </summary>
    [Fact(DisplayName = "A repeated earned and a stray one are logged and ignored; an earned after the close, raised on another thread, pays on the main thread")]
    public void OddEarnedEvents()
    {
        // With no closing time the video stays open until the test closes it, and the reward at 3
        // s is far off when that happens at 0.5 s. The only earned events are those the test
        // posts.
        var game = Ready(Where.Menu, Quick with { CloseAfterSeconds = null, AdSeconds = 3 });
        var service = Service(game);
        var coins = Coins(game);
        var lines = MenuScreen.Listen(() =>
        {
            service.Post(AdEventKind.Earned);
            game.Frames(1);
        });
        Assert.Contains(lines, l => l.Contains("no video shown", StringComparison.Ordinal));

        // Closed mid-way, and then told from a worker thread that the reward was earned.
        MainManager.Instance!.WatchVideoAdCoins();
        game.Seconds(0.5);
        service.Close();
        // Lets the close be handled first, so the earned event really arrives after it.
        game.Frames(1);
        var mainThread = Environment.CurrentManagedThreadId;
        var heardOn = new List<int>();
        service.Earned += () => heardOn.Add(Environment.CurrentManagedThreadId);
        var worker = new Thread(() => service.Post(AdEventKind.Earned));
        worker.Start();
        worker.Join();
        // The worker has finished and still nothing was heard: Post only queues the event. The
        // next frame raises it, on the thread that steps the game, which keeps the payment off the
        // worker.
        Assert.Empty(heardOn);
        game.Frames(1);
        Assert.Equal([mainThread], heardOn);

        lines = MenuScreen.Listen(() =>
        {
            service.Post(AdEventKind.Earned);
            game.Seconds(0.5);
        });
        Assert.Contains(lines, l => l.Contains("reported earned again", StringComparison.Ordinal));
        Assert.Equal(100, Coins(game) - coins);
        Assert.Equal(1, Manager.PaidCount);
    }

    /// <summary>
    /// Plays a timed input script through the program's own entry point and reads the result from
    /// its report. Each script line gives a start second, an end second and an action. The second
    /// revive is clicked at 23.5 s and the video closed at 29.5 s, which leaves 2.5 s of the 32 s
    /// run for the restart.
    /// </summary>
    [Theory(DisplayName = "Headless: a second crash of level 1 revived by a video closed after its reward restarts at the checkpoint; closed after 1 s it stays failed")]
    [InlineData(new string[0], "riding")]
    [InlineData(new[] { "--ad-close-after", "1" }, "failed")]
    public void RevivedByVideoFromTheCommandLine(string[] options, string state)
    {
        // A fresh folder for each run, so no earlier save, settings or report can affect the
        // result.
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "revive.txt");
        File.WriteAllText(script, """
            # on the throttle past the checkpoint, then leaning back into a loop-over crash
            1.2 17 Gas
            15.5 17 LeanBack
            18 18 Click:ReviveButton
            # the free revive rides again from the checkpoint, into a second crash
            19.5 23 Gas
            20 23 LeanBack
            # the revive now plays a video; it is closed once its countdown is over
            23.5 23.5 Click:ReviveButton
            29.5 29.5 Click:AdClose
            """);
        var report = Path.Combine(dir, "report.json");
        try
        {
            string[] args = ["--headless", "--data-dir", dir, "--level", "1", "--input", script, "--report", report, "--seconds", "32", .. options];
            // Runs inside the test's process, which is why the static Checkpoint can still be read
            // afterwards.
            Assert.Equal(0, Program.Main(args));
        }
        finally
        {
            Log.CloseFile();
        }

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(state, json.RootElement.GetProperty("state").GetString());
        Assert.True(Checkpoint.isCheckpointReached);
        if (state == "riding")
        {
            // A revived bike stands close to the checkpoint, from 1 unit behind to 3 ahead, since
            // it had a moment to roll. A bike restarted elsewhere in the level would fall outside.
            Assert.InRange(json.RootElement.GetProperty("bikeX").GetSingle(), Checkpoint.lastPoint.X - 1, Checkpoint.lastPoint.X + 3);
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Three layers meet here: the defaults, ads.json and the command line. The file's 9 s video
    /// gives way to the option's 2 s, while its offline switch and 3 s load stay because no option
    /// sets them.
    /// </summary>
    [Fact(DisplayName = "The launcher lays the command line's video options over ads.json, takes the network away when offline and moves the game's clock")]
    public void LaunchSettings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fliprider-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """{"offline": true, "adSeconds": 9, "loadSeconds": 3}""");
        var result = GameLauncher.Launch(new LaunchOptions
        {
            DataDirectory = dir,
            AssetsDirectory = Repo.Assets,
            Headless = true,
            Ads = new AdSettingsOverrides { AdSeconds = 2 },
            ClockOffsetHours = -30,
        });
        var runtime = result.Runtime!;
        try
        {
            // Compares the settings as a whole value, so a setting that neither the file nor the
            // options name must still have its default.
            Assert.Equal(new AdSettings { Offline = true, AdSeconds = 2, LoadSeconds = 3 }, ((LocalAdService)runtime.Ads).Settings);
            Assert.False(runtime.Network.IsReachable);
            // The two clocks are read at slightly different moments, so a minute either way is
            // allowed; against a shift of 30 hours that is still a sharp check.
            Assert.InRange((runtime.Clock.Now - DateTime.Now.AddHours(-30)).TotalSeconds, -60, 60);
        }
        finally
        {
            // The order matters: the game stops before its store is disposed, and store and log
            // are closed before the folder goes, since an open file can block the deletion.
            runtime.Shutdown();
            (runtime.Store as IDisposable)?.Dispose();
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Checks the decision on launch options alone, without starting a game, so the two folder
    /// names are only fillers.
    /// </summary>
    [Theory(DisplayName = "The privacy dialog is asked at the player's own start only: not headless, not in a scripted run, not straight in a level")]
    [InlineData("splash", true)]
    [InlineData("menu", true)]
    [InlineData("headless", false)]
    [InlineData("script", false)]
    [InlineData("level", false)]
    [InlineData("gameplay scene", false)]
    public void WhoIsAsked(string start, bool asked)
    {
        var plain = new LaunchOptions { DataDirectory = "d", AssetsDirectory = "a" };
        // Each arm changes one option of the plain start, so a different answer comes from that
        // option alone. The splash case has no arm of its own and takes the last one, as would a
        // misspelt name.
        var options = start switch
        {
            "menu" => plain with { Scene = BuildIndex.Menu },
            "headless" => plain with { Headless = true },
            "script" => plain with { AskPrivacy = false },
            "level" => plain with { Level = 1 },
            "gameplay scene" => plain with { Scene = BuildIndex.Gameplay },
            _ => plain,
        };
        Assert.Equal(asked, GameLauncher.MayAskPrivacy(options));
    }
}
