using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Garage;

/// <summary>
/// The garage controller of the menu scene: the catalogue, the bike to ride, the bike display and the
/// coin counter. Its shared reference is not cleared when the menu is left, because the gameplay scene
/// asks it which bike to ride. The store screens, trials and coin rewards come with the garage.
/// </summary>
public sealed partial class InventoryManager : Component
{
    /// <summary>The garage's bike models, by bike index.</summary>
    public List<GameObject> bikes = new();

    /// <summary>Parent of the bike models: the bike display.</summary>
    public GameObject? bikeParent;

    public List<Bike_Data> bikeData = new();
    public List<Sprite?> bikeSprites = new();

    /// <summary>Bike chosen to ride.</summary>
    public int currentBike;

    /// <summary>A bike was chosen during this visit of the garage.</summary>
    public bool isBikeSelected;

    /// <summary>Candidates of the last random draw.</summary>
    public List<int> bikeList = new();

    /// <summary>The coin counter.</summary>
    public Text? currencyText;

    /// <summary>The coin popup and its message.</summary>
    public GameObject? infoPopUp;
    public Text? infoText;

    /// <summary>The bike the garage shows.</summary>
    public int bikeSkinGarage;
    public int itemCount;

    public static InventoryManager? Instance { get; private set; }

    public int GetAllBikeLength() => bikeData.Count;

    public List<Bike_Data> GetBikeData() => bikeData;

    public List<Sprite?> GetBikeSprites() => bikeSprites;

    public bool GetIsBikeSelected() => isBikeSelected;

    public void SetCurrentBikeIndex(int index) => currentBike = index;

    /// <summary>The bike chosen in this visit; else the current bike while on trial; else the last stored choice.</summary>
    public int GetCurrentBikeIndex()
    {
        var prefs = PlayerPrefsManager.Instance!;
        if (isBikeSelected)
        {
            prefs.SetLastSelectedBike(currentBike);
        }
        else if (prefs.GetBikeTry(currentBike) != 1)
        {
            currentBike = prefs.GetLastSelectedBike();
        }

        return currentBike;
    }

    /// <summary>
    /// The bike to ride when no garage has been visited in this run (the game was started straight
    /// into a level): the same rule with nothing chosen and bike 0 current.
    /// </summary>
    public static int CurrentBikeIndexWithoutGarage()
    {
        if (Instance != null)
        {
            return Instance.GetCurrentBikeIndex();
        }

        var prefs = PlayerPrefsManager.Instance!;
        return prefs.GetBikeTry(0) == 1 ? 0 : prefs.GetLastSelectedBike();
    }

    /// <summary>Shows or hides the bike display.</summary>
    public void ActiveAllBikes(bool active) => bikeParent?.SetActive(active);

    /// <summary>Hides every bike model, then shows model <paramref name="itemIndex"/>.</summary>
    public void ShowItem(int itemIndex)
    {
        for (var i = 0; i < bikes.Count; i++)
        {
            bikes[i].SetActive(i == itemIndex);
        }
    }

    /// <summary>Shows a random bike that is neither owned nor on trial; bike 0 when every bike is.</summary>
    public void DisplayRandomBikeGarage()
    {
        var prefs = PlayerPrefsManager.Instance;
        bikeList.Clear();
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (prefs == null || (prefs.GetBikeUnlocked(b) != 1 && prefs.GetBikeTry(b) != 1))
            {
                bikeList.Add(b);
            }
        }

        if (bikeList.Count == 0)
        {
            bikeList.Add(0);
        }

        // The shared draw passes count - 1, so the last candidate is drawn only when it is the only one.
        var bike = bikeList[Runtime.Current.Random.Range(0, bikeList.Count - 1)];
        bikeSkinGarage = bike;
        ShowItem(bike);
        itemCount = bike;
    }

    /// <summary>Leaves the garage for the level selection, scrolled to the band of the furthest open level.</summary>
    public void GarageNext()
    {
        var menu = MainManager.Instance;
        menu?.EventClicks("shopLevels");
        ActiveAllBikes(false);
        menu?.BackCheck();
        menu?.SetLevelScroll();
    }

    /// <summary>Adds a signed amount to the stored balance, then refreshes the counter.</summary>
    public void SetCurrency(int amount)
    {
        PlayerPrefsManager.Instance?.SetCurrency(amount);
        UpdateCurrency();
    }

    public int GetCurrency() => PlayerPrefsManager.Instance?.GetCurrency() ?? 0;

    /// <summary>Coin counter ← the balance in decimal digits, no separators.</summary>
    public void UpdateCurrency()
    {
        if (currencyText != null)
        {
            currencyText.Value = GetCurrency().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the coin popup with <paramref name="message"/>.</summary>
    public void OpenPopUp(string message)
    {
        if (infoText != null)
        {
            infoText.Value = message;
        }

        infoPopUp?.SetActive(true);
    }

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        DisplayRandomBikeGarage();
        UpdateCurrency();
    }
}
