using FlipRider.Engine;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Gameplay;

/// <summary>The settings button that shows the ghost of the best ride or not; its tick shows the stored choice.</summary>
public sealed class GhostSwitch : Component
{
    public GameObject? tick;

    public void Toggle()
    {
        SavedValues.SetInt(BestRides.GhostOffKey, BestRides.GhostOn ? 1 : 0);
        Show();
    }

    protected override void OnEnabled() => Show();

    private void Show() => tick?.SetActive(BestRides.GhostOn);
}
