using nkast.Aether.Physics2D.Dynamics;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// A wheel on a spring: the connected body (the wheel) turns freely about the anchor and slides
/// along <see cref="Axis"/> against a spring, but not across it. Put it on the chassis with the wheel
/// as the connected body, the anchor at the axle. An optional motor drives the wheel.
/// </summary>
public sealed class WheelJoint : Joint2D
{
    private Vector2 axis = Vector2.UnitY;
    private float frequency = 2f;
    private float dampingRatio = 0.7f;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque;

    public WheelJoint()
        : base(autoConfigureConnectedAnchor: true)
    {
    }

    /// <summary>Direction of the suspension's travel in this body's frame (up unless set).</summary>
    public Vector2 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Remake();
        }
    }

    /// <summary>Hz of the suspension spring, 2 unless set. 0 leaves no spring: the wheel slides freely along the axis.</summary>
    public float Frequency
    {
        get => frequency;
        set => Set(ref frequency, Math.Max(0, value));
    }

    /// <summary>Damping of the spring: 0 none, 1 critical (0.7 unless set).</summary>
    public float DampingRatio
    {
        get => dampingRatio;
        set => Set(ref dampingRatio, Math.Max(0, value));
    }

    public bool UseMotor
    {
        get => useMotor;
        set => Set(ref useMotor, value);
    }

    /// <summary>Degrees per second the motor turns the wheel relative to this body (negative rolls a wheel forward to the right).</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set => Set(ref motorSpeed, value);
    }

    /// <summary>N·m the motor may use.</summary>
    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set => Set(ref maxMotorTorque, value);
    }

    /// <summary>Metres the wheel stands out along the axis from where it was when the joint was made.</summary>
    public float JointTranslation => Live is AWheelJoint j ? j.JointTranslation : 0;

    /// <summary>Degrees per second of the wheel relative to this body.</summary>
    public float JointSpeed => Live is AWheelJoint j ? PhysicsConvert.ToDegrees(j.JointSpeed) : 0;

    private protected override AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var direction = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitY;
        var joint = new AWheelJoint(a, b, worldAnchorA, a.GetWorldVector(PhysicsConvert.ToAether(direction)), true)
        {
            LocalAnchorB = b.GetLocalPoint(worldAnchorB),
        };
        Configure(joint);
        return joint;
    }

    private protected override void Configure(AJoint live)
    {
        var joint = (AWheelJoint)live;
        joint.Frequency = frequency;
        joint.DampingRatio = dampingRatio;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = PhysicsConvert.ToRadians(motorSpeed);
        joint.MaxMotorTorque = maxMotorTorque;
    }
}
