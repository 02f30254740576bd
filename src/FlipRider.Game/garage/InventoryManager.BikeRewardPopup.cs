using FlipRider.Engine;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Garage;

/// <summary>The bike reward popup the timed rewards open for a bike they give.</summary>
public sealed partial class InventoryManager
{
    /// <summary>Opens the bike reward popup with bike <paramref name="bikeIndex"/>'s picture.</summary>
    public void SpinWheelBikeRewardPopup(int bikeIndex)
    {
        if (bikeIndex < 0 || bikeIndex >= bikeData.Count)
        {
            Log.Warning($"No bike {bikeIndex} in the catalogue to show as a reward.");
            return;
        }

        MainManager.Instance?.OpenPanel(MenuPanel.BikeReward);
        if (challengeBikeRewardImage != null && bikeIndex < bikeSprites.Count)
        {
            challengeBikeRewardImage.Sprite = bikeSprites[bikeIndex];
        }
    }
}
