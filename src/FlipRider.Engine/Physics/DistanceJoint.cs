using nkast.Aether.Physics2D.Dynamics;

using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Keeps the two anchors at a distance, like a rod (or a spring with a frequency). The connected
/// anchor is the connected body's origin unless set, and the distance is the one at creation unless set.
/// </summary>
public sealed class DistanceJoint : Joint2D
{
    private float distance;
    private float frequency;
    private float dampingRatio;

    public DistanceJoint()
        : base(autoConfigureConnectedAnchor: false)
    {
    }

    /// <summary>Metres between the anchors; 0 (unless set) takes the distance when the joint is made.</summary>
    public float Distance
    {
        get => Live is ADistanceJoint j ? j.Length : distance;
        set => Set(ref distance, Math.Max(0, value));
    }

    /// <summary>Hz of a springy rod; 0 (unless set) is rigid.</summary>
    public float Frequency
    {
        get => frequency;
        set => Set(ref frequency, Math.Max(0, value));
    }

    /// <summary>Damping of a springy rod: 0 none, 1 critical.</summary>
    public float DampingRatio
    {
        get => dampingRatio;
        set => Set(ref dampingRatio, Math.Max(0, value));
    }

    private protected override AJoint CreateJoint(Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var joint = new ADistanceJoint(a, b, worldAnchorA, worldAnchorB, true);
        Configure(joint);
        return joint;
    }

    private protected override void Configure(AJoint live)
    {
        var joint = (ADistanceJoint)live;
        if (distance > 0)
        {
            joint.Length = distance;
        }

        joint.Frequency = frequency;
        joint.DampingRatio = dampingRatio;
    }
}
