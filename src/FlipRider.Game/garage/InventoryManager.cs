using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Garage;

/// <summary>
/// The garage controller of the menu scene: the catalogue and who owns what, the bike to ride, the
/// random bike draws, the bike display and the coin wallet with its daily free coins. Its shared
/// reference is not cleared when the menu is left, because the gameplay scene asks it which bike to
/// ride. Screen objects the menu does not build stay unset; every use of them skips a missing one.
/// </summary>
public sealed partial class InventoryManager : Component
{
    /// <summary>The price of the random coin bike.</summary>
    public const int CoinBikePrice = 15000;

    /// <summary>The garage's bike models, by bike index.</summary>
    public List<GameObject> bikes = new();

    /// <summary>Parent of the bike models: the bike display.</summary>
    public GameObject? bikeParent;

    /// <summary>The catalogue, by bike index; its length is the bike count.</summary>
    public List<Bike_Data> bikeData = new();

    /// <summary>The garage spot where the shown bike stands.</summary>
    public GameObject? spawnPoint;

    /// <summary>Bike pictures, by bike index.</summary>
    public List<Sprite?> bikeSprites = new();

    /// <summary>The picture in the bike reward popup.</summary>
    public Image? challengeBikeRewardImage;

    /// <summary>The bike's name under that picture.</summary>
    public LocalizedText? challengeBikeRewardName;

    /// <summary>The text key of each bike's name, by bike index.</summary>
    public List<string> bikeNameKeys = new();

    /// <summary>Developer switch: own every bike at every garage start.</summary>
    public bool isAllBikeUnlocked;

    /// <summary>Candidates of the locked-bike draws.</summary>
    public List<int> coinBikeArray = new();

    /// <summary>Bike chosen to ride.</summary>
    public int currentBike;

    /// <summary>A bike was chosen during this visit of the garage.</summary>
    public bool isBikeSelected;

    /// <summary>Candidates of the other draws.</summary>
    public List<int> bikeList = new();

    /// <summary>Result of the last <see cref="GetRandomBikeUnlocked"/>.</summary>
    public bool isRandomBikeAvailable;

    public static InventoryManager? Instance { get; private set; }

    public int GetAllBikeLength() => bikeData.Count;

    public List<Bike_Data> GetBikeData() => bikeData;

    public List<Sprite?> GetBikeSprites() => bikeSprites;

    public bool GetIsBikeSelected() => isBikeSelected;

    public void SetCurrentBikeIndex(int index) => currentBike = index;

    /// <summary>
    /// The bike chosen in this visit; else the current bike while on trial; else the last stored choice.
    /// A bike outside the catalogue, or neither owned nor on trial (a trial that ended while the choice
    /// was kept), is never ridden: the choice is dropped and bike 0 stored and ridden instead.
    /// </summary>
    public int GetCurrentBikeIndex()
    {
        var prefs = PlayerPrefsManager.Instance!;
        if (isBikeSelected && !IsRideable(bikeData, currentBike))
        {
            isBikeSelected = false;
        }

        if (isBikeSelected)
        {
            prefs.SetLastSelectedBike(currentBike);
        }
        else if (!InCatalogue(bikeData, currentBike) || prefs.GetBikeTry(currentBike) != 1)
        {
            currentBike = prefs.GetLastSelectedBike();
        }

        if (!IsRideable(bikeData, currentBike))
        {
            Log.Warning($"Bike {currentBike} is not in the catalogue or not owned; riding bike 0.");
            isBikeSelected = false;
            currentBike = 0;
            prefs.SetLastSelectedBike(0);
        }

        return currentBike;
    }

    /// <summary>
    /// The bike to ride when no garage has been visited in this run (the game was started straight
    /// into a level): the same rule with nothing chosen and bike 0 current, over the shipped catalogue.
    /// </summary>
    public static int CurrentBikeIndexWithoutGarage()
    {
        if (Instance != null)
        {
            return Instance.GetCurrentBikeIndex();
        }

        var prefs = PlayerPrefsManager.Instance!;
        if (prefs.GetBikeTry(0) == 1)
        {
            return 0;
        }

        var last = prefs.GetLastSelectedBike();
        if (IsRideable(BikeCatalogue.Entries, last))
        {
            return last;
        }

        Log.Warning($"Bike {last} is not in the catalogue or not owned; riding bike 0.");
        prefs.SetLastSelectedBike(0);
        return 0;
    }

    /// <summary>
    /// Bike 0 always; another bike of the catalogue when owned or on trial. The starters count as owned
    /// even before the first garage start has stored them.
    /// </summary>
    public static bool IsRideable(IReadOnlyList<Bike_Data> catalogue, int bike)
    {
        if (bike == 0)
        {
            return true;
        }

        if (!InCatalogue(catalogue, bike))
        {
            return false;
        }

        var prefs = PlayerPrefsManager.Instance!;
        return catalogue[bike].isPaid || prefs.GetBikeUnlocked(bike) == 1 || prefs.GetBikeTry(bike) == 1;
    }

    /// <summary>Locked bikes that are not ad bikes, in index order: the candidate list itself, which later draws refill.</summary>
    public List<int> GetBikesUnlocked()
    {
        bikeList.Clear();
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (!IsOwned(b) && !bikeData[b].isWatchAd)
            {
                bikeList.Add(b);
            }
        }

        return bikeList;
    }

    /// <summary>A random locked bike, 0 when none is; the last candidate only when it is the only one.</summary>
    public int GetRandomBikeUnlocked()
    {
        isRandomBikeAvailable = true;
        bikeList.Clear();
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (!IsOwned(b))
            {
                bikeList.Add(b);
            }
        }

        if (bikeList.Count == 0)
        {
            isRandomBikeAvailable = false;
            return 0;
        }

        return bikeList[Runtime.Current.Random.Range(0, bikeList.Count - 1)];
    }

    public bool IsRandomBikeAvailable()
    {
        GetRandomBikeUnlocked();
        return isRandomBikeAvailable;
    }

    /// <summary>
    /// A random locked bike, neither the first nor the last candidate once there are three or more;
    /// the second of two; the only one; −1 when every bike is owned.
    /// </summary>
    public int GetRandomLockedBikeIndex()
    {
        coinBikeArray.Clear();
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (!IsOwned(b))
            {
                coinBikeArray.Add(b);
            }
        }

        return coinBikeArray.Count switch
        {
            0 => -1,
            1 => coinBikeArray[0],
            _ => coinBikeArray[Runtime.Current.Random.Range(1, coinBikeArray.Count - 1)],
        };
    }

    /// <summary>The daily challenge's bike: a random locked bike owned, shown and put in the reward popup; nothing when none is locked.</summary>
    public void UnlockRandomBikeReward()
    {
        var b = GetRandomLockedBikeIndex();
        if (b < 0)
        {
            return;
        }

        PlayerPrefsManager.Instance!.SetBikeUnlocked(b);
        currentBike = b;
        ShowChosen(b);
        ShowRewardBike(b);

        garageGetSkin?.SetActive(false);
        garageTrySkin?.SetActive(false);
        isBikeSelected = true;
    }

    /// <summary>
    /// A random locked coin bike for <see cref="CoinBikePrice"/> coins, each candidate equally likely.
    /// Too few coins, or no coin bike left to sell: nothing is taken and only the selection is cleared.
    /// </summary>
    public void UnlockRandomBikeCoins()
    {
        isBikeSelected = false;
        coinBikeArray.Clear();
        if (GetCurrency() < CoinBikePrice)
        {
            return;
        }

        for (var b = 0; b < bikeData.Count; b++)
        {
            if (bikeData[b].isPriced && !IsOwned(b))
            {
                coinBikeArray.Add(b);
            }
        }

        if (coinBikeArray.Count == 0)
        {
            return;
        }

        var bike = coinBikeArray[Runtime.Current.Random.Range(0, coinBikeArray.Count)];
        var prefs = PlayerPrefsManager.Instance!;
        prefs.SetBikeUnlocked(bike);
        currentBike = bike;
        isBikeSelected = true;
        ShowChosen(bike);
        prefs.SetCurrency(-CoinBikePrice);
        UpdateCurrency();
        CheckStoreBikeLock();
        SelectBikeStore(bike);
        CheckUnlockCoinBikes();
        Analytics_Manager.Instance?.UnlockRandomBikeCoins_Analytics(bike);
    }

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
        dailyCoinsCoolDown = new RewardCoolDown(this, () => PlayerPrefsManager.Instance?.GetDailyCoinDateTime() ?? "", () => nextSpinDelay);
    }

    /// <summary>The garage start: ownership first, then the teaser bike, the coins and the store's locks.</summary>
    protected override void OnStart()
    {
        var prefs = PlayerPrefsManager.Instance!;
        if (isAllBikeUnlocked)
        {
            for (var b = 0; b < bikeData.Count; b++)
            {
                prefs.SetBikeUnlocked(b);
            }
        }

        prefs.SetBikeUnlocked(0);
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (bikeData[b].isPaid)
            {
                prefs.SetBikeUnlocked(b);
            }
        }

        DisplayRandomBikeGarage();
        SetInitialCurrency();
        RewardCheck();
        CheckStoreBikeLock();
        CheckUnlockCoinBikes();
    }

    private static bool InCatalogue(IReadOnlyList<Bike_Data> catalogue, int bike) => bike >= 0 && bike < catalogue.Count;

    private static bool IsOwned(int bike) => PlayerPrefsManager.Instance!.GetBikeUnlocked(bike) == 1;

    private static bool IsOnTrial(int bike) => PlayerPrefsManager.Instance!.GetBikeTry(bike) == 1;
}
