using FlipRider.Engine;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Bike;

// The component's name is the one the rig's scene content uses, lower case and all.
#pragma warning disable IDE1006

/// <summary>The front tyre: its ground contact (for flips), deadly obstacles and breakable props.</summary>
public sealed class bodypartstrgger_frtyre : Component
{
    protected override void OnContactBegin(Contact contact)
    {
        // Each test on its own, in this order.
        var tag = contact.OtherTag;
        if (tag == "Obstacle")
        {
            Rider.Active?.Destroy();
        }

        if (tag == "Ground")
        {
            SetGrounded(true);
        }

        if (tag == "Semiground")
        {
            SetGrounded(false);
        }

        if (tag == "wood_breakable")
        {
            BodyPartstrigger_script.Break(contact.OtherObject);
        }

        if (tag is "Ground_Glass" or "Ground_Glass2" or "Ground_Glass3")
        {
            SetGrounded(true);
        }
    }

    // Leaving glass or "Semiground" leaves the flag as it is.
    protected override void OnContactEnd(Contact contact)
    {
        if (contact.OtherTag == "Ground")
        {
            SetGrounded(false);
        }
    }

    private static void SetGrounded(bool value)
    {
        if (Bike_Controller.Instance != null)
        {
            Bike_Controller.Instance.isgrounded_fr = value;
        }
    }
}
