namespace FlipRider.Game.Analytics;

/// <summary>The garage's events: coins claimed or paid by video, and the bike bought for coins.</summary>
public sealed partial class Analytics_Manager
{
    public void DailyFreeCoins_Analytics() => SendAndLog("DailyFreeCoins");

    public void VideoAd_StoreCoins1000_Analytics() => Send("videoAd_StoreCoins_1000");

    public void UnlockRandomBikeCoins_Analytics(int bikeIndex) => SendAndLog("UnlockRandomBikeCoins_" + Number(bikeIndex));
}
