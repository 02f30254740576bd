using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Bike;

/// <summary>
/// The drive train, on the bike body: every physics step it reads the gas and brake controls and turns
/// them into torques, drags, wheel-speed changes and wheel locks. Torques in N·m over one step,
/// angular velocities in degrees per second, counter-clockwise positive: a wheel driving forward
/// turns clockwise, with negative angular velocity.
/// </summary>
public sealed class WheelPower : Component
{
    /// <summary>An axis counts as held above this.</summary>
    public const float AxisThreshold = 0.01f;

    /// <summary>Engine power; <see cref="TheHorsepower"/> is derived from it at start.</summary>
    public float HorsePower = 14000;

    /// <summary>Sets the share of full power the drive torque reaches in a step.</summary>
    public float Torque = 50;

    /// <summary>Top rear-wheel spin, degrees per second; no drive torque beyond it.</summary>
    public float WheelSpeed = 3000;

    /// <summary>Angular drag on the rear wheel while no gas is given.</summary>
    public float EngineBraking = 1000;

    /// <summary>Torque that pitches the chassis while braking on the ground.</summary>
    public float BrakeDive = 5000;

    /// <summary>Torque that pitches the chassis while giving gas.</summary>
    public float Squat = 500;

    public float RearBrakePower = 500;

    public float FrontBrakePower = 500;

    /// <summary>Wheels slower than this (degrees per second, either way) lock while braking.</summary>
    public float LockUp = 100;

    public GameObject? RearWheel;
    public GameObject? FrontWheel;
    public GameObject? Chasis;

    /// <summary>Multiplier of the engine power.</summary>
    public float powerFactor = 1;

    /// <summary>The rear wheel's ground contact, refreshed every physics step.</summary>
    public bool Grounded;

    /// <summary>The bike drives both wheels while braking.</summary>
    public bool Fourwheel;

    public float TheHorsepower;

    /// <summary>Rear and front wheel angular velocity at the top of the step, degrees per second.</summary>
    public float rwv;
    public float fwV;
    public bool gas;
    public bool brake;
    public bool gasBrake;

    /// <summary>Set by the first throttle; from then on wheel locks are released whenever the brake is off.</summary>
    public bool isGameStart;

    private RigidBody? rearBody;
    private RigidBody? frontBody;
    private RigidBody? chassisBody;
    private RearWheel? rearWheelContacts;

    /// <summary>The chassis's velocity at the end of the last drive step, m/s; read by the level props.</summary>
    public static Vector2 vehicleVelocity;

    public static Vector2 GetVehicleVelocity() => vehicleVelocity;

    internal static void ResetStatics() => vehicleVelocity = Vector2.Zero;

    protected override void OnStart()
    {
        isGameStart = false;
        TheHorsepower = HorsePower * 1000 * powerFactor;
        rearBody = RearWheel?.GetComponent<RigidBody>();
        frontBody = FrontWheel?.GetComponent<RigidBody>();
        chassisBody = Chasis?.GetComponent<RigidBody>();
        rearWheelContacts = RearWheel?.GetComponent<RearWheel>();
        if (rearBody == null || frontBody == null || rearWheelContacts == null)
        {
            Log.Error($"{this}: the rear and front wheels need rigid bodies and the rear wheel a RearWheel component; the drive is off.");
            Enabled = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        Grounded = rearWheelContacts!.grounded;
        gas = Controls.GetVirtualButton("Gas");
        brake = Controls.GetVirtualButton("Brake");
        gasBrake = Controls.GetVirtualButton("GasBrake") || Controls.GetKey(Key.DownArrow);
        rwv = rearBody!.AngularVelocity;
        fwV = frontBody!.AngularVelocity;

        if (gas || gasBrake || Controls.GetAxis("Gas") > AxisThreshold)
        {
            Throttle(1);
        }
        else
        {
            rearBody.AngularDrag = EngineBraking;
        }

        if (brake || gasBrake || Controls.GetAxis("Brake") > AxisThreshold)
        {
            Brake(1);
        }
        else if (isGameStart)
        {
            rearBody.Constraints = BodyConstraints.None;
            frontBody.Constraints = BodyConstraints.None;
        }

        if (chassisBody != null)
        {
            vehicleVelocity = chassisBody.LinearVelocity;
        }
    }

    /// <summary>
    /// The engine sound follows the throttle once per frame, for as long as the ride lasts: not behind
    /// the finish or the crash, which stop the engine.
    /// </summary>
    protected override void OnFrameStep()
    {
        if (GamePlay.ins is { isComplete: false, isLevelFailed: false } game)
        {
            game.BikeSound(Controls.GetVirtualButton("Gas") || Controls.GetVirtualButton("GasBrake") || Controls.GetKey(Key.DownArrow)
                || Controls.GetAxis("Gas") > AxisThreshold);
        }
    }

    /// <summary>Drives the rear wheel; <paramref name="g"/> is always 1.</summary>
    public void Throttle(int g)
    {
        isGameStart = true;
        frontBody!.Constraints = BodyConstraints.None;
        chassisBody?.AddTorque(-Squat, ForceMode.Force);
        rearBody!.AngularDrag = 0.05f;

        // Not ≥ also catches a wheel whose speed is not a number: no drive at all then.
        var v = rearBody.AngularVelocity;
        if (!(v >= -WheelSpeed))
        {
            return;
        }

        var t = Math.Clamp(Torque * 10 * GameTime.FixedStep, 0f, 1f);
        rearBody.AddTorque((5000 - TheHorsepower * g) * t - 5000, ForceMode.Force);
    }

    /// <summary>Brakes; <paramref name="b"/> is always 1. Does nothing unless the rear wheel is on the ground.</summary>
    public void Brake(float b)
    {
        if (!Grounded)
        {
            return;
        }

        var dt = GameTime.FixedStep;
        chassisBody?.AddTorque(-(BrakeDive * b), ForceMode.Force);
        rearBody!.AngularVelocity = rwv + (0 - rwv) * Math.Clamp(RearBrakePower * 5 * dt, 0f, 1f);
        frontBody!.AngularVelocity = fwV + (0 - fwV) * Math.Clamp(FrontBrakePower * b * dt, 0f, 1f);

        if (!gasBrake)
        {
            if (rearBody.AngularVelocity > -LockUp && rearBody.AngularVelocity < LockUp)
            {
                rearBody.Constraints = BodyConstraints.FreezeRotation;
            }

            if (frontBody.AngularVelocity > -LockUp && frontBody.AngularVelocity < LockUp)
            {
                frontBody.Constraints = BodyConstraints.FreezeRotation;
            }
        }

        if (Fourwheel)
        {
            rearBody.Constraints = BodyConstraints.None;
            frontBody.Constraints = BodyConstraints.None;
            rearBody.AddTorque(-5000, ForceMode.Force);
            rearBody.AngularDrag = 0.05f;
            frontBody.AddTorque(-5000, ForceMode.Force);
            frontBody.AngularDrag = 0.05f;
            chassisBody?.AddTorque(-1000, ForceMode.Force);
        }
    }
}
