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
        set => Set(ref useMotor, value);
    }

    /// <summary>Degrees per second the motor turns the connected body relative to this one (counter-clockwise positive).</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set => Set(ref motorSpeed, value);
    }

    /// <summary>N·m the motor may use to hold its speed.</summary>
    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set => Set(ref maxMotorTorque, value);
    }

    public bool UseLimits
    {
        get => useLimits;
        set => Set(ref useLimits, value);
    }

    /// <summary>Degrees.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set => Set(ref lowerAngle, value);
    }

    /// <summary>Degrees.</summary>
    public float UpperAngle
    {
        get => upperAngle;
        set => Set(ref upperAngle, value);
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

    private protected override void Configure(AJoint live)
    {
        var joint = (RevoluteJoint)live;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = PhysicsConvert.ToRadians(motorSpeed);
        joint.MaxMotorTorque = maxMotorTorque;
        joint.LimitEnabled = useLimits;
        joint.SetLimits(PhysicsConvert.ToRadians(Math.Min(lowerAngle, upperAngle)), PhysicsConvert.ToRadians(Math.Max(lowerAngle, upperAngle)));
    }
}
