using FlipRider.Engine;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Bike;

/// <summary>Tells the drive train whether the rear wheel rests on ground. Only "Ground" grounds it; glass does not.</summary>
public sealed class RearWheel : Component
{
    public bool grounded;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherTag == "Ground")
        {
            grounded = true;
        }
    }

    // Any contact ending clears it, so leaving one of two ground pieces reads as airborne until the next contact.
    protected override void OnContactEnd(Contact contact) => grounded = false;
}
