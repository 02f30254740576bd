/*
 * Turns a reward number into the game call that pays it, the last step of a rewarded video. The
 * Reward routine calls it with the number and bike stored when the video was shown, so a later
 * request can't change what is paid. If a case throws, Reward logs it and PaidCount stays as it
 * was.
 */
using FlipRider.Engine;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Ads;

/// <summary>What each reward number pays, one case a row.</summary>
public sealed partial class Ads_Manager
{
    /// <summary>Pays the row of <paramref name="reward"/>; a target that is absent (its scene is not loaded) throws, and the caller logs it.</summary>
    private void Dispatch(int reward, int bike)
    {
        // A new case 14 also needs RewardCount raised to 15, or Accepts refuses it; one that uses
        // the bike belongs in IsBikeReward too, which has its range checked.
        switch (reward)
        {
            case 0:
                InventoryManager.Instance!.GetSkin(bike);
                break;
            case 1:
                // Read once at payout, so the balance, popup and event share one amount.
                coinReward = MainManager.Instance!.videoAdCoinReward;
                InventoryManager.Instance!.SetCurrency(coinReward);
                InventoryManager.Instance.OpenPopUp(Number(coinReward));
                Analytics_Manager.Instance?.VideoAd_FreeCoins_Analytics(coinReward);
                break;
            case 2:
                GamePlay.ins!.SkipLevel();
                break;
            case 3:
                InventoryManager.Instance!.TrySkin(bike);
                break;
            case 4:
                InventoryManager.Instance!.CoinReward();
                break;
            case 5:
                GamePlay.ins!.GetBikeSkin(bike);
                break;
            case 6:
                GamePlay.ins!.GiveDoubleReward();
                break;
            case 7:
                // Same call as reward 8, but this one is also reported as a revive.
                GamePlay.ins!.TapToPlayScreen(false);
                Analytics_Manager.Instance?.VideoAd_Revive_Analytics();
                break;
            case 8:
                GamePlay.ins!.TapToPlayScreen(false);
                break;
            case 9:
                WheelManager.Instance!.SpinWheel();
                Analytics_Manager.Instance?.VideoAdSpinWheel();
                break;
            case 10:
                WheelManager.Instance!.GiveDoubleReward();
                break;
            case 11:
                GiftManager.Instance!.GrantBikeCard();
                Analytics_Manager.Instance?.VideoAdGiftUnlockBike_Analytics();
                break;
            case 12:
                PlayerPrefsManager.Instance!.SetGiftDateTime();
                GiftManager.Instance!.RefreshGifts();
                Analytics_Manager.Instance?.VideoAdRefreshGift();
                break;
            case 13:
                GamePlay.ins!.TrySkin(bike);
                break;
            default:
                // Doesn't throw, so Reward still counts it in PaidCount.
                Log.Debug($"Reward {reward} pays nothing.");
                break;
        }
    }
}
