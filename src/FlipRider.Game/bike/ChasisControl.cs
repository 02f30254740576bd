using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Bike;

/// <summary>
/// The rider's lean, on the bike body: a held lean turns the bike by torque and moves the rider's
/// weight to the rear or front weight point, which moves the centre of mass of bike and rider.
/// Exactly one weight point carries mass after the first physics step.
/// </summary>
public sealed class ChasisControl : Component
{
    public const float RiderWeight = 20f;
    public const float LeanWeight = 50f;

    /// <summary>Lean torque, N·m over one step.</summary>
    public float LeanPower = 1000;

    public GameObject? RiderMass;
    public GameObject? BackLeanPos;
    public GameObject? FrontLeanPos;
    public bool leanBack;
    public bool leanForward;
    public RigidBody? rb;
    public RigidBody? riderMassRigid;
    public RigidBody? FrontLeanPosRigid;
    public RigidBody? BackLeanPosRigid;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        riderMassRigid = RiderMass?.GetComponent<RigidBody>();
        FrontLeanPosRigid = FrontLeanPos?.GetComponent<RigidBody>();
        BackLeanPosRigid = BackLeanPos?.GetComponent<RigidBody>();
        if (rb == null || riderMassRigid == null || FrontLeanPosRigid == null || BackLeanPosRigid == null)
        {
            Log.Error($"{this}: the bike body and its three weight points need rigid bodies; the lean is off.");
            Enabled = false;
            return;
        }

        riderMassRigid.Mass = RiderWeight;
        FrontLeanPosRigid.Mass = 0;
        BackLeanPosRigid.Mass = 0;
    }

    protected override void OnPhysicsStep()
    {
        leanBack = Controls.GetVirtualButton("LeanBack");
        leanForward = Controls.GetVirtualButton("LeanForward");
        if (leanBack || Controls.GetButton("LeanBack"))
        {
            // Counter-clockwise: the front rises.
            rb!.AddTorque(LeanPower, ForceMode.Force);
            SetMasses(0, 0, LeanWeight);
        }
        else if (leanForward || Controls.GetButton("LeanForward"))
        {
            rb!.AddTorque(-LeanPower, ForceMode.Force);
            SetMasses(0, LeanWeight, 0);
        }
        else
        {
            SetMasses(RiderWeight, 0, 0);
        }
    }

    private void SetMasses(float rider, float front, float back)
    {
        riderMassRigid!.Mass = rider;
        FrontLeanPosRigid!.Mass = front;
        BackLeanPosRigid!.Mass = back;
    }
}
