using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>Records the game time at which it started; survives scene loads.</summary>
public sealed class Timer : Component
{
    public float startTime;

    public static Timer? ins { get; private set; }

    protected override void OnStart()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        startTime = GameTime.Now;
        ins = this;
    }

    internal static void ResetStatics() => ins = null;
}
