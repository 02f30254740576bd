using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Bike;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Core;

/// <summary>
/// Every static of the game that lives for one run of the application. A new run (every test, every
/// launch) starts them from their initial values here, so no run depends on another through them.
/// A class that adds run state adds its reset to this list.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        PlayerPrefsManager.ResetStatics();
        MainManager.ResetStatics();
        InventoryManager.ResetStatics();
        DailyChallenge.ResetStatics();
        GiftManager.ResetStatics();
        WheelManager.ResetStatics();
        AudioManager.ResetStatics();
        LocalizationManager.ResetStatics();
        Analytics_Manager.ResetStatics();
        Ads.Ads_Manager.ResetStatics();
        GamePlay.ResetStatics();
        StopWatch.ResetStatics();
        Minimap.ResetStatics();
        Checkpoint.ResetStatics();
        Gameplay.Timer.ResetStatics();
        BikeStatics.ResetAll();
        RideTape.ResetStatics();
        BestRides.ResetStatics();
        RideWatch.ResetStatics();
        SplitTimes.ResetStatics();
    }
}
