using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>A level slot's "Replay" button: shown whenever the list opens, for a level with a record of its present version.</summary>
public sealed class LevelReplayButton : Component
{
    public GameObject? button;
    public int levelIndex;

    protected override void OnEnabled() => button?.SetActive(RideWatch.Offered(levelIndex));
}
