using FlipRider.Engine;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Analytics;

/// <summary>The settings button that lets play events be collected or not; its tick shows the stored choice.</summary>
public sealed class AnalyticsSwitch : Component
{
    public GameObject? tick;

    public void Toggle()
    {
        var on = !Analytics_Manager.CollectionOn;
        if (Analytics_Manager.Instance is { } manager)
        {
            manager.SetCollection(on);
        }
        else
        {
            SavedValues.SetInt(Analytics_Manager.CollectionOffKey, on ? 0 : 1);
        }

        Show();
    }

    protected override void OnEnabled() => Show();

    private void Show() => tick?.SetActive(Analytics_Manager.CollectionOn);
}
