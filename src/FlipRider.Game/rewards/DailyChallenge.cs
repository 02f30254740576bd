using FlipRider.Engine;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The daily challenge controller of the menu. Its shared reference outlives the menu: the gameplay
/// scene asks it whether the run is a challenge.
/// </summary>
public sealed partial class DailyChallenge : Component
{
    /// <summary>The run being started is a daily challenge.</summary>
    public bool isDailChallenge;

    public static DailyChallenge? Instance { get; private set; }

    /// <summary>True while the run is a daily challenge; level mode when no challenge controller exists.</summary>
    public static bool IsChallengeRun => Instance is { isDailChallenge: true };

    protected override void OnCreate() => Instance = this;

    internal static void ResetStatics() => Instance = null;
}
