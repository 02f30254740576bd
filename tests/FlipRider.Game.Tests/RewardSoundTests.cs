/*
 * Triggers each kind of menu reward and checks that its sound cue plays exactly once while the
 * other reward cues stay silent. The first three cases are prepared by writing saved values after
 * the menu scene has started and before more frames run; the gift card's bike is unlocked by a
 * direct call afterwards. Play counts are read from the audio sources once 6 s have passed.
 */
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Services;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Tests;

/// <summary>The menu's rewards each play their own cue, once, and none of the others.</summary>
public class RewardSoundTests
{
    private static readonly DateTime T = new(2026, 5, 10, 21, 30, 0);

    private static readonly string[] RewardCues = [SoundList.SlotOpen, SoundList.Prize, SoundList.BikeWon];

    private static AudioSource Source(string name) => AudioManager.Instance!.sounds.First(s => s.name == name).events!;

    [Theory(DisplayName = "A challenge slot opening, a coin milestone, a bike milestone and a gift card's bike each play their cue once")]
    [InlineData("slot opens", SoundList.SlotOpen)]
    [InlineData("coin milestone", SoundList.Prize)]
    [InlineData("bike milestone", SoundList.BikeWon)]
    [InlineData("gift card's bike", SoundList.BikeWon)]
    public void EachRewardPlaysItsCue(string reward, string cue)
    {
        var game = GameFixture.Start(scene: BuildIndex.Menu);
        game.Runtime.Clock = new ManualClock(T);
        var store = game.Store;
        switch (reward)
        {
            case "slot opens":
                // The saved claim lies 25 h before the manual clock's time.
                store.SetString(PlayerPrefsManager.DailyChallengeDateTimeKey, PlayerPrefsManager.FormatClaimTime(T.AddHours(-25)));
                break;
            case "coin milestone":
                store.SetInt("ChallengeStars0", 3);
                break;
            case "bike milestone":
                // Ten challenges with three stars each make 30 stars.
                for (var i = 0; i < 10; i++)
                {
                    store.SetInt("ChallengeStars" + i, 3);
                }

                store.SetInt("DailyChallengeReward", 2);
                break;
        }

        game.Frames(2);
        if (reward == "gift card's bike")
        {
            var gifts = GiftManager.Instance!;
            // The ad count is filled up for the first gift bike before UnlockBike(0) is called for
            // that same card.
            PlayerPrefsManager.Instance!.SetGiftBikeAd(gifts.randomBikes[0], GiftManager.AdsToUnlock);
            gifts.UnlockBike(0);
        }

        // The bike milestone's popup, and its fanfare, come a second after the bike is given.
        game.Seconds(6);
        // Expects one play for the wanted cue and zero for the other two, so a doubled or stray
        // cue fails as well.
        Assert.All(RewardCues, name => Assert.Equal(name == cue ? 1 : 0, Source(name).PlayCount));
    }
}
