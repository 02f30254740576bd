using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Bike;

namespace FlipRider.Game.Gameplay;

/// <summary>A kill zone: the first of the bike's colliders to fall in crashes the rider, once per load.</summary>
public sealed class LevelFailed : Component
{
    public bool ontriggerCountCheck = true;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.OtherTag == "Player" && ontriggerCountCheck)
        {
            ontriggerCountCheck = false;
            Rider.Active?.Destroy();
        }
    }
}
