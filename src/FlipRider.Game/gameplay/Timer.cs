using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Records the game time at which the latest gameplay load started; survives scene loads. Every load
/// brings a new one, which replaces the survivor from before, so loads never pile survivors up.
/// </summary>
public sealed class Timer : Component
{
    public float startTime;

    public static Timer? ins { get; private set; }

    protected override void OnStart()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        startTime = GameTime.Now;
        if (ins != null && ins != this && !ins.IsDestroyed)
        {
            GameObject.Destroy(ins.GameObject);
        }

        ins = this;
    }

    protected override void OnDestroyed()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    internal static void ResetStatics() => ins = null;
}
