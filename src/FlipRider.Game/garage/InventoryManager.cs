using FlipRider.Engine;
using FlipRider.Game.Core;

namespace FlipRider.Game.Garage;

/// <summary>
/// The garage controller of the menu scene: the catalogue and the bike to ride. Its shared
/// reference is not cleared when the menu is left, because the gameplay scene asks it which bike to ride.
/// </summary>
public sealed partial class InventoryManager : Component
{
    public List<Bike_Data> bikeData = new();

    /// <summary>Bike chosen to ride.</summary>
    public int currentBike;

    /// <summary>A bike was chosen during this visit of the garage.</summary>
    public bool isBikeSelected;

    public static InventoryManager? Instance { get; private set; }

    public List<Bike_Data> GetBikeData() => bikeData;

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

    protected override void OnCreate() => Instance = this;

    internal static void ResetStatics() => Instance = null;
}
