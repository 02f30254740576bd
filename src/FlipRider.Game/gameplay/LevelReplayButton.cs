using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Core;

namespace FlipRider.Game.Gameplay;

/// <summary>A level slot's "Replay" button: shown whenever the list opens, for an open level with a record of its present version.</summary>
public sealed class LevelReplayButton : Component
{
    public GameObject? button;
    public int levelIndex;

    // Open levels are those up to the furthest reached, as the list's locks have them.
    protected override void OnEnabled() =>
        button?.SetActive(levelIndex <= SavedValues.GetInt(PlayerPrefsManager.LevelsKey) && RideWatch.Offered(levelIndex));
}
