/*
 * Gives the game typed reads and writes of its saved coins, levels, bikes, challenges, gifts and
 * claim times as thin calls to SavedValues. Single values use a fixed key, while per-item values
 * build theirs through IndexedKey. Claim times take their own path: WriteNow formats the runtime
 * clock's time, and ReadClaimTime checks the text before handing it back. OnCreate claims the
 * shared Instance, OnStart then opens challenge 0 from that copy alone, and OnDestroyed or
 * ResetStatics releases it. The static coin and claim-time helpers need no Instance.
 */
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Core;

/// <summary>
/// Names every key of the save store and builds the indexed ones. It keeps no state: every read
/// goes to the store and every write is committed at once.
/// </summary>
public sealed class PlayerPrefsManager : Component
{
    /// <summary>
    /// These strings name entries in players' saves, so changing one leaves the value stored under
    /// the old name unread.
    /// </summary>
    public const string CurrencyKey = "Currency";
    public const string LevelsKey = "levels";
    public const string LevelStarPrefix = "LevelStar";
    /// <summary>
    /// This prefix also begins BikeTryPrefix, yet the keys stay apart because the index follows
    /// directly: index 3 gives "Bike3" and "BikeTry3".
    /// </summary>
    public const string BikePrefix = "Bike";
    public const string BikeTryPrefix = "BikeTry";
    public const string LastSelectedBikeKey = "LastSelectedBike";
    public const string DailyCoinDateTimeKey = "DailyCoin_Claim_DateTime";
    public const string SpinWheelDateTimeKey = "SpinWheel_Claim_DateTime";
    public const string DailyChallengeDateTimeKey = "DailyChallenge_Claim_DateTime";
    public const string GiftDateTimeKey = "Gift_DateTime";
    public const string ChallengeOpenedPrefix = "ChallengeOpened";
    public const string ChallengePlayedPrefix = "ChallengePlayed";
    public const string ChallengeStarsPrefix = "ChallengeStars";
    public const string DailyChallengeCountKey = "DailyChallengeCount";
    public const string DailyChallengeRewardKey = "DailyChallengeReward";
    public const string GiftCardRandBikePrefix = "GiftCardRandBike";
    public const string GiftCardSelectPrefix = "GiftCardSelect";
    public const string GiftBikeAdPrefix = "GiftBikeAd";
    public const string MusicOnKey = "MusicOn";
    public const string SoundOnKey = "SoundOn";
    public const string LocaleKey = "Locale";

    public static PlayerPrefsManager? Instance { get; private set; }

    /// <summary>True for the first copy only; later copies stay inert.</summary>
    public bool IsPrimary => Instance == this;

    /// <summary>Prefix followed directly by the decimal index, no separator, no leading zeros.</summary>
    public static string IndexedKey(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>A claim time as stored: local time in the current culture's general date-time form ("G").</summary>
    public static string FormatClaimTime(DateTime localTime) => localTime.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Parses a stored claim time with the current culture; false for empty or unreadable text.</summary>
    public static bool TryParseClaimTime(string text, out DateTime localTime)
    {
        // Set first because empty text ends the expression below before TryParse can assign the
        // out value.
        localTime = default;
        return text.Length > 0 && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out localTime);
    }

    /// <summary>"Currency" ← stored balance + amount (which may be negative).</summary>
    public void SetCurrency(int amount) => AddCoins(amount);

    /// <summary>
    /// Adds to the stored balance in 64 bits and holds the sum to the 32-bit range, so a huge balance
    /// stops at the largest one instead of wrapping negative. Every coin addition goes through here.
    /// </summary>
    public static void AddCoins(long amount) => SavedValues.SetInt(CurrencyKey, SumCoins(SavedValues.GetInt(CurrencyKey), amount));

    /// <summary>
    /// The long amount makes this a 64-bit addition, so the clamp sees the true sum: 2147483647 + 5
    /// gives 2147483652, which is held to 2147483647 and then fits the cast.
    /// </summary>
    public static int SumCoins(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    public int GetCurrency() => SavedValues.GetInt(CurrencyKey);

    public void SetLevelPlayed(int levelIndex) => SavedValues.SetInt(LevelsKey, levelIndex);

    public int GetLevelPlayed() => SavedValues.GetInt(LevelsKey);

    /// <summary>
    /// Overwrites the stored count without comparing, so a caller that wants the best result kept
    /// must check first. Index 12 is stored under "LevelStar12".
    /// </summary>
    public void SetLevelStars(int index, int amount) => SavedValues.SetInt(IndexedKey(LevelStarPrefix, index), amount);

    public int GetLevelStars(int index) => SavedValues.GetInt(IndexedKey(LevelStarPrefix, index));

    public void SetBikeUnlocked(int bikeIndex) => SavedValues.SetInt(IndexedKey(BikePrefix, bikeIndex), 1);

    /// <summary>
    /// Writes 0 and keeps the key; GetBikeUnlocked gives 0 for a locked bike and for one with no
    /// entry alike.
    /// </summary>
    public void SetBikeLocked(int bikeIndex) => SavedValues.SetInt(IndexedKey(BikePrefix, bikeIndex), 0);

    public int GetBikeUnlocked(int bikeIndex) => SavedValues.GetInt(IndexedKey(BikePrefix, bikeIndex), 0);

    public void SetBikeTry(int bikeIndex, int boolIndex) => SavedValues.SetInt(IndexedKey(BikeTryPrefix, bikeIndex), boolIndex);

    public int GetBikeTry(int bikeIndex) => SavedValues.GetInt(IndexedKey(BikeTryPrefix, bikeIndex));

    public void SetLastSelectedBike(int index) => SavedValues.SetInt(LastSelectedBikeKey, index);

    public int GetLastSelectedBike() => SavedValues.GetInt(LastSelectedBikeKey);

    public void SetDailyCoinDateTime() => WriteNow(DailyCoinDateTimeKey);

    public string GetDailyCoinDateTime() => ReadClaimTime(DailyCoinDateTimeKey);

    public void SetSpinWheelClaimDateTime() => WriteNow(SpinWheelDateTimeKey);

    public string GetSpinWheelClaimDateTime() => ReadClaimTime(SpinWheelDateTimeKey);

    public void SetDailyChallengeDateTime() => WriteNow(DailyChallengeDateTimeKey);

    public string GetDailyChallengeDateTime() => ReadClaimTime(DailyChallengeDateTimeKey);

    public void SetGiftDateTime() => WriteNow(GiftDateTimeKey);

    public string GetGiftDateTime() => ReadClaimTime(GiftDateTimeKey);

    public void SetChallengeOpened(int index) => SetChallengeOpened(index, 1);

    public void SetChallengeOpened(int index, int value) => SavedValues.SetInt(IndexedKey(ChallengeOpenedPrefix, index), value);

    public int GetChallengeOpened(int index) => SavedValues.GetInt(IndexedKey(ChallengeOpenedPrefix, index));

    public void SetChallengePlayed(int index) => SetChallengePlayed(index, 1);

    public void SetChallengePlayed(int index, int value) => SavedValues.SetInt(IndexedKey(ChallengePlayedPrefix, index), value);

    public int GetChallengePlayed(int index) => SavedValues.GetInt(IndexedKey(ChallengePlayedPrefix, index));

    public void SetChallengeStars(int index, int starsAmount) => SavedValues.SetInt(IndexedKey(ChallengeStarsPrefix, index), starsAmount);

    public int GetChallengeStars(int index) => SavedValues.GetInt(IndexedKey(ChallengeStarsPrefix, index));

    /// <summary>
    /// Tests for the key itself, so a stored result of 0 stars still counts as present.
    /// </summary>
    public bool HasChallengeStars(int index) => SavedValues.HasKey(IndexedKey(ChallengeStarsPrefix, index));

    public void SetDailChallengeCount(int index) => SavedValues.SetInt(DailyChallengeCountKey, index);

    /// <summary>
    /// Falls back to 1, so the count reads as 1 until one is stored.
    /// </summary>
    public int GetDailChallengeCount() => SavedValues.GetInt(DailyChallengeCountKey, 1);

    public void SetAcquireDailyChallengeReward(int index) => SavedValues.SetInt(DailyChallengeRewardKey, index);

    public int GetAcquireDailyChallengeReward() => SavedValues.GetInt(DailyChallengeRewardKey);

    public void SetGiftBikeAd(int bikeIndex, int amount) => SavedValues.SetInt(IndexedKey(GiftBikeAdPrefix, bikeIndex), amount);

    public int GetGiftBikeAd(int bikeIndex) => SavedValues.GetInt(IndexedKey(GiftBikeAdPrefix, bikeIndex));

    /// <summary>
    /// The card's index picks the key and the bike is the stored value, unlike SetGiftBikeAd, where
    /// the bike picks the key.
    /// </summary>
    public void SetGiftCardSelect(int index, int bikeIndex) => SavedValues.SetInt(IndexedKey(GiftCardSelectPrefix, index), bikeIndex);

    /// <summary>
    /// Removes the entry instead of storing 0, since 0 is itself a valid bike index.
    /// </summary>
    public void DeleteGiftCardSelect(int index) => SavedValues.DeleteKey(IndexedKey(GiftCardSelectPrefix, index));

    public int GetGiftCardSelect(int index) => SavedValues.GetInt(IndexedKey(GiftCardSelectPrefix, index));

    public void SetGiftCardRandBike(int index, int bikeIndex) => SavedValues.SetInt(IndexedKey(GiftCardRandBikePrefix, index), bikeIndex);

    public void DeleteGiftCardRandBike(int index) => SavedValues.DeleteKey(IndexedKey(GiftCardRandBikePrefix, index));

    public int GetGiftCardRandBike(int index) => SavedValues.GetInt(IndexedKey(GiftCardRandBikePrefix, index));

    protected override void OnCreate()
    {
        // The first live copy keeps the role. A later one returns here, before it can replace
        // Instance or mark its own object to outlive scene loads; a destroyed holder does not
        // block a successor.
        if (Instance != null && !Instance.IsDestroyed)
        {
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnStart()
    {
        if (IsPrimary)
        {
            // Runs at each start of the primary copy, so challenge 0 is open even on an empty
            // save.
            SetChallengeOpened(0);
        }
    }

    protected override void OnDestroyed()
    {
        // Only the holder clears the reference; destroying an inert copy must leave the primary
        // reachable.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Drops the reference without destroying the component; GameStatics.ResetAll calls it so that
    /// the next run's first copy can become primary.
    /// </summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>
    /// Takes the time from the runtime's clock, not the machine's directly, so a launch with
    /// ClockOffsetHours stamps claims with the shifted time.
    /// </summary>
    private static void WriteNow(string key) => SavedValues.SetString(key, FormatClaimTime(Runtime.Current.Clock.Now));

    /// <summary>A claim time that no longer parses (the culture changed its date pattern) reads as never claimed.</summary>
    private static string ReadClaimTime(string key)
    {
        var text = SavedValues.GetString(key);
        // The parsed value is discarded and the text returned as stored, so callers parse it
        // themselves; empty text passes straight through as never claimed.
        if (text.Length == 0 || TryParseClaimTime(text, out _))
        {
            return text;
        }

        // The unreadable text stays in the store, so each read warns again until a new claim
        // overwrites it.
        Log.Warning($"Stored time '{text}' under {key} cannot be read; treated as never claimed.");
        return "";
    }
}
