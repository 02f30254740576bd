using FlipRider.Engine;

namespace FlipRider.Game.Ads;

/// <summary>
/// The one gateway to rewarded videos. Features ask it for a video with a reward number; while no
/// manager exists (the ad service is not built into this game yet), callers skip the request.
/// </summary>
public sealed partial class Ads_Manager : Component
{
    /// <summary>The reward number of the last request.</summary>
    public int rewardNumber;

    /// <summary>The bike a bike reward is for.</summary>
    public int b_index;

    public static Ads_Manager? Instance { get; private set; }

    /// <summary>Requests a video for reward number <paramref name="index"/>.</summary>
    public void ShowRewardedVideoAd(int index) => Request(index);

    /// <summary>Requests a video for a bike reward.</summary>
    public void ShowRewardedVideoAd(int index, int bikeIndex)
    {
        b_index = bikeIndex;
        Request(index);
    }

    protected override void OnCreate()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    private void Request(int index)
    {
        rewardNumber = index;
        Log.Debug($"Rewarded video asked for reward {index}");
        OnRequested?.Invoke(index);
    }

    /// <summary>Where requests go: the video service, once there is one.</summary>
    public event Action<int>? OnRequested;
}
