using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Lets the connected body slide along <see cref="Axis"/> relative to this one, without turning
/// relative to it; optional limits (metres from where it was made) and motor.
/// </summary>
public sealed class SliderJoint : Joint2D
{
    private Vector2 axis = Vector2.UnitX;
    private bool useLimits;
    private float lowerTranslation;
    private float upperTranslation;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorForce;

    public SliderJoint()
        : base(autoConfigureConnectedAnchor: true)
    {
    }

    /// <summary>Direction of travel in this body's frame (right unless set).</summary>
    public Vector2 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Remake();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set => Set(ref useLimits, value);
    }

    /// <summary>Metres along the axis.</summary>
    public float LowerTranslation
    {
        get => lowerTranslation;
        set => Set(ref lowerTranslation, value);
    }

    /// <summary>Metres along the axis.</summary>
    public float UpperTranslation
    {
        get => upperTranslation;
        set => Set(ref upperTranslation, value);
    }

    public bool UseMotor
    {
        get => useMotor;
        set => Set(ref useMotor, value);
    }

    /// <summary>m/s along the axis.</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set => Set(ref motorSpeed, value);
    }

    /// <summary>N the motor may use.</summary>
    public float MaxMotorForce
    {
        get => maxMotorForce;
        set => Set(ref maxMotorForce, value);
    }

    /// <summary>Metres the connected body has slid along the axis since the joint was made.</summary>
    public float JointTranslation => Live is PrismaticJoint j ? j.JointTranslation : 0;

    private protected override AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var direction = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitX;
        var joint = new PrismaticJoint(a, b, worldAnchorA, worldAnchorB, a.GetWorldVector(PhysicsConvert.ToAether(direction)), true);
        Configure(joint);
        return joint;
    }

    private protected override void Configure(AJoint live)
    {
        var joint = (PrismaticJoint)live;
        joint.LimitEnabled = useLimits;
        joint.SetLimits(Math.Min(lowerTranslation, upperTranslation), Math.Max(lowerTranslation, upperTranslation));
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motorSpeed;
        joint.MaxMotorForce = maxMotorForce;
    }
}
