using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>Welds the connected body to this one at the anchor, keeping the angle between them as it was made.</summary>
public sealed class FixedJoint : Joint2D
{
    private float frequency;
    private float dampingRatio;

    public FixedJoint()
        : base(autoConfigureConnectedAnchor: true)
    {
    }

    /// <summary>Hz of a soft weld's angular spring; 0 (unless set) is rigid.</summary>
    public float Frequency
    {
        get => frequency;
        set => Set(ref frequency, Math.Max(0, value));
    }

    /// <summary>Damping of a soft weld: 0 none, 1 critical.</summary>
    public float DampingRatio
    {
        get => dampingRatio;
        set => Set(ref dampingRatio, Math.Max(0, value));
    }

    private protected override AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var joint = new WeldJoint(a, b, worldAnchorA, worldAnchorB, true);
        Configure(joint);
        return joint;
    }

    private protected override void Configure(AJoint live)
    {
        var joint = (WeldJoint)live;
        joint.FrequencyHz = frequency;
        joint.DampingRatio = dampingRatio;
    }
}
