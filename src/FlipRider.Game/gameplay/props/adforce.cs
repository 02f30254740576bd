using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Bike;

namespace FlipRider.Game.Gameplay;

/// <summary>A broken piece that flies off in the bike's direction of travel and spins with its forward speed.</summary>
// The lower-case name is the one level files and scene builders know the component by.
#pragma warning disable CS8981, IDE1006
public sealed class adforce : Component
{
    public RigidBody? objects;

    protected override void OnStart()
    {
        objects = GetComponent<RigidBody>();
        if (objects == null)
        {
            return;
        }

        var velocity = WheelPower.vehicleVelocity;
        objects.AddForce(velocity, ForceMode.Impulse);
        objects.AddTorque(velocity.X / 5f, ForceMode.Impulse);
    }
}
#pragma warning restore CS8981, IDE1006
