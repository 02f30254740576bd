using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Content;

namespace FlipRider.Game.Bike;

/// <summary>One of the rider's body parts: obstacles crash, breakable props break; ground does nothing.</summary>
public sealed class BodyPartstrigger_script : Component
{
    /// <summary>Starts a breakable prop's animation and switches off its box collider, so the bike passes through.</summary>
    public static void Break(GameObject prop)
    {
        if (prop.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }

        if (prop.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        var tag = contact.OtherTag;
        if (tag == "Obstacle")
        {
            Rider.Active?.Destroy();
        }
        else if (tag == "wood_breakable")
        {
            Break(contact.OtherObject);
        }
    }
}
