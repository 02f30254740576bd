using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Pins the two bodies together at the anchor; they turn freely about it, within optional limits,
/// optionally driven by a motor. Angles are the connected body's turn relative to this body since
/// the joint was made, in degrees counter-clockwise.
/// </summary>
public sealed class HingeJoint : Joint2D
{
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque;
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    public HingeJoint()
        : base(autoConfigureConnectedAnchor: true)
    {
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            Apply();
        }
    }

    /// <summary>Degrees per second the motor turns the connected body relative to this one (counter-clockwise positive).</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            Apply();
        }
    }

    /// <summary>N·m the motor may use to hold its speed.</summary>
    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            maxMotorTorque = value;
            Apply();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Apply();
        }
    }

    /// <summary>Degrees.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set
        {
            lowerAngle = value;
            Apply();
        }
    }

    /// <summary>Degrees.</summary>
    public float UpperAngle
    {
        get => upperAngle;
        set
        {
            upperAngle = value;
            Apply();
        }
    }

    /// <summary>Degrees the connected body has turned relative to this one since the joint was made.</summary>
    public float JointAngle => Live is RevoluteJoint j ? PhysicsConvert.ToDegrees(j.JointAngle) : 0;

    /// <summary>Degrees per second of the connected body relative to this one.</summary>
    public float JointSpeed => Live is RevoluteJoint j ? PhysicsConvert.ToDegrees(j.JointSpeed) : 0;

    private protected override AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var joint = new RevoluteJoint(a, b, worldAnchorA, worldAnchorB, true);
        Configure(joint);
        return joint;
    }

    private void Apply()
    {
        if (Live is RevoluteJoint joint)
        {
            Configure(joint);
        }
    }

    private void Configure(RevoluteJoint joint)
    {
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = PhysicsConvert.ToRadians(motorSpeed);
        joint.MaxMotorTorque = maxMotorTorque;
        joint.LimitEnabled = useLimits;
        joint.SetLimits(PhysicsConvert.ToRadians(Math.Min(lowerAngle, upperAngle)), PhysicsConvert.ToRadians(Math.Max(lowerAngle, upperAngle)));
    }
}
