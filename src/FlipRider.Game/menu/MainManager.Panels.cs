using FlipRider.Engine;
using FlipRider.Game.Garage;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Menu;

/// <summary>Panels and the back stack.</summary>
public sealed partial class MainManager
{
    /// <summary>Shows one panel alone and, unless a back press is running, pushes it on the back stack.</summary>
    public void OpenPanel(int panelIndex)
    {
        if (PanelAt(panelIndex) is not { } panel)
        {
            Log.Warning($"There is no menu panel {panelIndex}.");
            return;
        }

        foreach (var p in Panels)
        {
            p?.SetActive(false);
        }

        panel.SetActive(true);
        if (storePlusButton != null)
        {
            storePlusButton.Interactable = true;
        }

        if (!isBack)
        {
            backStack?.Push(panel);
        }

        var garage = InventoryManager.Instance;
        switch (panelIndex)
        {
            case MenuPanel.Store:
                if (storePlusButton != null)
                {
                    storePlusButton.Interactable = false;
                }

                break;
            case MenuPanel.Home:
                garage?.ActiveAllBikes(true);
                if (garage != null && !garage.GetIsBikeSelected())
                {
                    garage.DisplayRandomBikeGarage();
                }

                break;
            case MenuPanel.DailyChallenge:
                DailyChallenge.Instance?.SetDailyChallengeScroll();
                garage?.ActiveAllBikes(false);
                break;
            case MenuPanel.SpinWheel:
                // A bike got since the pieces were drawn is not offered again.
                WheelManager.Instance?.spinWheelWidget?.ReplaceOwnedBikes();
                garage?.ActiveAllBikes(false);
                break;
            case MenuPanel.GiftCards:
                // A card's bike may have been got elsewhere since the cards were shown: they follow ownership.
                GiftManager.Instance?.InitilizeGiftCards();
                garage?.ActiveAllBikes(false);
                break;
        }

        BackCheck();
    }

    /// <summary>
    /// Goes back one step: pops the top and opens the panel now on top without pushing it again.
    /// With fewer than two entries there is nowhere to go back to and the press is ignored.
    /// </summary>
    public void BackButton()
    {
        if (backStack == null || backStack.Count < 2)
        {
            return;
        }

        isBack = true;
        backStack.Pop();
        var top = backStack.Peek();
        for (var i = 0; i < Panels.Count; i++)
        {
            if (Panels[i] == top)
            {
                OpenPanel(i);
                break;
            }
        }

        isBack = false;
    }

    /// <summary>The back button away from home (and in the store), else the quit button with the bike display.</summary>
    public void BackCheck()
    {
        var home = PanelAt(MenuPanel.Home);
        var store = PanelAt(MenuPanel.Store);
        if (home is not { ActiveSelf: true } || store is { ActiveSelf: true })
        {
            quitButton?.SetActive(false);
            backButton?.SetActive(true);
        }
        else
        {
            quitButton?.SetActive(true);
            backButton?.SetActive(false);
            InventoryManager.Instance?.ActiveAllBikes(true);
        }
    }

    public void OpenStore()
    {
        OpenPanel(MenuPanel.Store);
        InventoryManager.Instance?.bikeParent?.SetActive(false);
        BackCheck();
    }

    /// <summary>Shown directly, over whatever panel is open; the ad service calls it when it has no video.</summary>
    public void AdNotAvailablePopUp() => PanelAt(MenuPanel.AdNotAvailable)?.SetActive(true);

    /// <summary>Moves the check mark of the language list to <paramref name="loc_Index"/>.</summary>
    public void SetLocalization(int loc_Index)
    {
        foreach (var tick in ticks)
        {
            tick?.SetActive(false);
        }

        if (loc_Index >= 0 && loc_Index < ticks.Count)
        {
            ticks[loc_Index]?.SetActive(true);
        }
    }
}
