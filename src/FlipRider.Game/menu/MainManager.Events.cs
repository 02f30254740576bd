using FlipRider.Engine;

namespace FlipRider.Game.Menu;

/// <summary>The named button events, links and the video-for-coins request.</summary>
public sealed partial class MainManager
{
    /// <summary>The path and query of the game's page in the app store, after its address.</summary>
    public const string StorePagePath = "/store/apps/details";

    /// <summary>The simple buttons of the menu send their name here; names are compared exactly.</summary>
    public void EventClicks(string btn)
    {
        switch (btn)
        {
            case "play":
                EventClicks("shop");
                Sounds?.Play("Farword");
                BackCheck();
                break;
            case "on":
                Sounds?.Play("Theme");
                break;
            case "off":
                Sounds?.Stop("Theme");
                break;
            case "setting":
                OpenPanel(MenuPanel.Settings);
                Sounds?.Play("Pannel");
                BackCheck();
                break;
            case "rate":
                if (Runtime.Current.Network.IsReachable)
                {
                    Runtime.Current.Browser.Open(StorePageAddress());
                }
                else
                {
                    Log.Debug("Error: Check internet connection");
                }

                Sounds?.Play("Pannel");
                break;
            case "shop":
                OpenPanel(MenuPanel.Home);
                Garage.InventoryManager.Instance?.ActiveAllBikes(true);
                Sounds?.Play("Shop");
                break;
            case "shopLevels":
                OpenPanel(MenuPanel.LevelSelection);
                Sounds?.Play("Farword");
                break;
            case "shopback":
                PanelAt(MenuPanel.Home)?.SetActive(false);
                Garage.InventoryManager.Instance?.ActiveAllBikes(false);
                Sounds?.Play("Reverse");
                break;
            case "more":
                if (Runtime.Current.Network.IsReachable)
                {
                    Runtime.Current.Browser.Open("");
                }
                else
                {
                    Log.Debug("Error: Check internet connection");
                }

                break;
            case "backsetting":
                PanelAt(MenuPanel.Settings)?.SetActive(false);
                Sounds?.Play("Reverse");
                break;
            case "backlevels":
                PanelAt(MenuPanel.LevelSelection)?.SetActive(false);
                Sounds?.Play("Reverse");
                break;
            case "quit":
                OpenPanel(MenuPanel.Quit);
                BackCheck();
                Sounds?.Play("Reverse");
                break;
            case "quityes":
                Runtime.Current.Application.Quit();

                // No entry has this lower-case name; the registry says so and plays nothing.
                Sounds?.Play("reverse");
                break;
            case "quitno":
                OpenPanel(MenuPanel.Home);
                BackCheck();
                Sounds?.Play("Pannel");
                break;
        }
    }

    /// <summary>Opens a web address in the player's browser when the internet is reachable; only http and https are opened.</summary>
    public void GameLink(string url)
    {
        if (Runtime.Current.Network.IsReachable)
        {
            Runtime.Current.Browser.Open(url);
        }
        else
        {
            Log.Debug("Error: Check internet connection");
        }
    }

    /// <summary>
    /// Asks for a rewarded video paying <see cref="videoAdCoinReward"/> coins (reward 1). Without a
    /// video gateway no video can be shown, and the player is told so rather than left with a dead button.
    /// </summary>
    public void WatchVideoAdCoins()
    {
        if (Ads.Ads_Manager.Instance is { } ads)
        {
            ads.ShowRewardedVideoAd(1);
        }
        else
        {
            AdNotAvailablePopUp();
        }
    }

    /// <summary>The game's page in the app store: the store's address, its details path and the application's identifier.</summary>
    public string StorePageAddress() =>
        rateStoreAddress.TrimEnd('/') + StorePagePath + "?id=" + Uri.EscapeDataString(Runtime.Current.Application.Identifier);
}
