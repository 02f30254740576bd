using System.Collections;
using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>Hides an object at the start and shows it again after a delay of scaled time.</summary>
public sealed class DelayComponent : Component
{
    /// <summary>Whole seconds; a negative delay acts as 0.</summary>
    public int delayTime = 2;

    /// <summary>The object shown after the delay.</summary>
    public GameObject? comp;

    protected override void OnStart() => StartRoutine(DelayComp());

    private IEnumerator DelayComp()
    {
        comp?.SetActive(false);
        yield return Wait.Seconds(Math.Max(0, delayTime));
        comp?.SetActive(true);
    }
}
