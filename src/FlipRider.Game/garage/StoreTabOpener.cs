using FlipRider.Engine;

namespace FlipRider.Game.Garage;

/// <summary>
/// On the store panel: each time the store is shown it opens on the tab of the bike to be ridden, with
/// that bike framed, so looking into the store does not change the choice; a question left open is closed.
/// </summary>
public sealed class StoreTabOpener : Component
{
    public CoinBikeOffer? offer;

    protected override void OnEnabled()
    {
        offer?.Close();
        InventoryManager.Instance?.OpenStoreAtRideBike();
    }
}
