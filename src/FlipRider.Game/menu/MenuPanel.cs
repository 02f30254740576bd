namespace FlipRider.Game.Menu;

/// <summary>The indices of the menu's panels in <see cref="MainManager.Panels"/>.</summary>
public static class MenuPanel
{
    /// <summary>Coins for a rewarded video.</summary>
    public const int FreeCoins = 0;
    public const int LevelSelection = 1;
    public const int Store = 2;
    public const int Quit = 3;
    public const int Settings = 4;
    public const int Loading = 5;

    /// <summary>The garage with the bike display: the bottom of the back stack.</summary>
    public const int Home = 6;

    /// <summary>The coin popup (<see cref="Garage.InventoryManager.OpenPopUp"/>).</summary>
    public const int CoinPopup = 7;
    public const int GiftCards = 8;
    public const int DailyChallenge = 9;
    public const int BikeReward = 10;
    public const int AdNotAvailable = 11;

    /// <summary>The daily free coins.</summary>
    public const int DailyCoins = 12;
    public const int SpinWheel = 13;

    public const int Count = 14;
}
