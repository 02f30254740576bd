/*
 * Pins down which save-store keys PlayerPrefsManager reads and writes, and what it returns when a
 * key is missing or unreadable. Apart from the pure key-building check, the tests start from
 * Fresh, which resets the game's statics and puts an empty in-memory store behind a new runtime.
 * They then act through the manager and look at the raw store, or plant raw text and read it
 * through the manager, so a renamed key fails here even if getter and setter still agree. A
 * renamed key would lose players' saved progress.
 */
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Services;
using FlipRider.Engine.Storage;
using FlipRider.Game.Core;

namespace FlipRider.Game.Tests;

public class SavedProgressTests
{
    /// <summary>
    /// The order matters. Statics go first, so that a shared instance left by an earlier test
    /// cannot make this copy the later, inert one. The runtime comes before the object, which is
    /// handed no reference to it although the manager's writes must land in this store.
    /// </summary>
    private static (Runtime Runtime, MemorySaveStore Store, PlayerPrefsManager Prefs) Fresh()
    {
        GameStatics.ResetAll();
        var store = new MemorySaveStore();
        var runtime = new Runtime { Store = store };
        var prefs = new GameObject("prefs").AddComponent<PlayerPrefsManager>();
        return (runtime, store, prefs);
    }

    [Fact(DisplayName = "On a fresh install every integer reads 0 except the daily challenge count, which reads 1")]
    public void FreshDefaults()
    {
        var (_, _, p) = Fresh();
        int[] zeros =
        [
            p.GetCurrency(), p.GetLevelPlayed(), p.GetLevelStars(0), p.GetBikeUnlocked(3), p.GetBikeTry(3), p.GetLastSelectedBike(),
            p.GetChallengeOpened(1), p.GetChallengePlayed(1), p.GetChallengeStars(0), p.GetAcquireDailyChallengeReward(),
            p.GetGiftBikeAd(2), p.GetGiftCardSelect(2), p.GetGiftCardRandBike(2),
        ];
        Assert.All(zeros, v => Assert.Equal(0, v));
        // The one integer whose missing key does not read as 0, so it cannot join the list above.
        Assert.Equal(1, p.GetDailChallengeCount());
        Assert.Equal("", p.GetDailyCoinDateTime());
        // Presence is a separate question from value: the stars of challenge 0 read 0 above, yet
        // no record exists.
        Assert.False(p.HasChallengeStars(0));
    }

    [Fact(DisplayName = "Coins only change by adding a signed amount to the stored balance")]
    public void CurrencyAdds()
    {
        var (_, store, p) = Fresh();
        p.SetCurrency(20000);
        // The setter adds: 0 + 20000 - 15000 = 5000. A plain assignment would leave -15000 here.
        p.SetCurrency(-15000);
        Assert.Equal(5000, p.GetCurrency());
        Assert.Equal(5000, store.GetInt("Currency"));
    }

    [Theory(DisplayName = "Indexed keys are the prefix and the decimal index, with no separator and no leading zeros")]
    [InlineData("Bike", 10, "Bike10")]
    [InlineData("Bike", 1, "Bike1")]
    [InlineData("LevelStar", 12, "LevelStar12")]
    [InlineData("ChallengeOpened", 0, "ChallengeOpened0")]
    public void IndexedKeys(string prefix, int index, string key) => Assert.Equal(key, PlayerPrefsManager.IndexedKey(prefix, index));

    [Fact(DisplayName = "Each operation writes its own key: one- and two-argument setters, deletes and presence tests")]
    public void Operations()
    {
        var (_, store, p) = Fresh();
        p.SetBikeUnlocked(10);
        p.SetBikeUnlocked(1);
        // Locking bike 1 must leave bike 10 alone, although "Bike1" is the beginning of "Bike10".
        p.SetBikeLocked(1);
        Assert.Equal(1, store.GetInt("Bike10"));
        Assert.Equal(0, store.GetInt("Bike1"));
        p.SetChallengeOpened(4);
        // The index comes first and the value second; the one-argument form above stores 1.
        p.SetChallengePlayed(5, 7);
        p.SetChallengeStars(2, 3);
        Assert.Equal(1, store.GetInt("ChallengeOpened4"));
        Assert.Equal(7, store.GetInt("ChallengePlayed5"));
        Assert.True(p.HasChallengeStars(2));
        p.SetGiftCardSelect(2, 6);
        // Deleting removes the key itself, so the store reports it absent and the getter falls
        // back to 0.
        p.DeleteGiftCardSelect(2);
        Assert.False(store.HasKey("GiftCardSelect2"));
        Assert.Equal(0, p.GetGiftCardSelect(2));
        // The level played goes under the single key "levels" with no index, unlike the stars,
        // which have a key per level.
        p.SetLevelPlayed(4);
        p.SetLevelStars(3, 2);
        Assert.Equal(4, store.GetInt("levels"));
        Assert.Equal(2, store.GetInt("LevelStar3"));
    }

    [Fact(DisplayName = "A claim time is local time in the culture's general form and reads back to the second")]
    public void ClaimTimeRoundTrip()
    {
        var (runtime, store, p) = Fresh();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The written form depends on the current culture, so it is fixed for the test and put
            // back in the finally block, even when an assertion fails.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var written = new DateTime(2026, 12, 23, 23, 59, 59, DateTimeKind.Local);
            runtime.Clock = new ManualClock(written);
            p.SetDailyCoinDateTime();
            // ICU puts a narrow no-break space before "PM".
            Assert.Equal("12/23/2026 11:59:59 PM", store.GetString("DailyCoin_Claim_DateTime").Replace('\u202f', ' '));
            Assert.True(PlayerPrefsManager.TryParseClaimTime(p.GetDailyCoinDateTime(), out var read));
            var afterMidnight = new DateTime(2026, 12, 24, 0, 0, 4);
            // 23:59:59 to 00:00:04 the next day is 5 seconds. Losing the seconds or the date in
            // the stored text would change the result.
            Assert.Equal(5, (afterMidnight - read).TotalSeconds);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact(DisplayName = "A claim time that no longer parses (the culture changed) reads as never claimed")]
    public void UnreadableClaimTime()
    {
        var (_, store, p) = Fresh();
        store.SetString("Gift_DateTime", "not a date at all");
        Assert.Equal("", p.GetGiftDateTime());
        // Reading does not repair or erase the bad text; only the returned value is empty.
        Assert.Equal("not a date at all", store.GetString("Gift_DateTime"));
    }

    [Fact(DisplayName = "The first copy becomes the shared reference and survives loads; a later copy stays inert; the start hook opens challenge 0")]
    public void FirstCopyRule()
    {
        var (runtime, store, first) = Fresh();
        var second = new GameObject("again").AddComponent<PlayerPrefsManager>();
        Assert.Same(first, PlayerPrefsManager.Instance);
        Assert.False(second.IsPrimary);
        Assert.Same(runtime.Scenes.Persistent, first.GameObject.Scene);
        // One frame is enough for the start hook to run and store the opened flag for challenge 0.
        runtime.Frame(1 / 60.0);
        Assert.Equal(1, store.GetInt("ChallengeOpened0"));
    }
}
