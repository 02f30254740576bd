/*
 * Runs a damped spring between each wheel and its mount once per physics step. At start the four
 * rigid bodies are looked up, and the component turns itself off if one is missing. Each step then
 * passes the rear and front groups of fields to one shared static routine, which measures the gap,
 * works out the force and applies it to both bodies. The compression stored by one step is the
 * next step's reference for speed, so the fields are working state as well as settings.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Bike;

/// <summary>
/// A two-spring rig: keeps each wheel at a rest distance from its spring mount by pushing the mount
/// and the wheel apart (or pulling them together) with equal and opposite forces, damped by
/// <c>Compression</c> while the spring closes and <c>Rebound</c> while it opens. Rear group first.
/// Forces in newtons, lengths in metres.
/// </summary>
public sealed class Suspension : Component
{
    public GameObject? Wheel_R;
    public GameObject? SpringMount_R;
    public float damper_R;
    public float DampResult_R;
    public float SpringForce_R;
    public float Compression_R;
    public float Rebound_R;
    public float SpringRate_R;
    public float RestLength_R;
    public float previousLength_R;
    /// <summary>
    /// Not a length but the compression: rest length minus the measured distance, positive when
    /// squeezed and negative when stretched.
    /// </summary>
    public float currentLength_R;
    public float springVelocity_R;
    public bool Compressing_R;

    public GameObject? Wheel_F;
    public GameObject? SpringMount_F;
    public float damper_F;
    public float DampResult_F;
    public float SpringForce_F;
    public float Compression_F;
    public float Rebound_F;
    public float SpringRate_F;
    public float RestLength_F;
    public float previousLength_F;
    public float currentLength_F;
    public float springVelocity_F;
    public bool Compressing_F;

    private RigidBody? wheelBodyR;
    private RigidBody? mountBodyR;
    private RigidBody? wheelBodyF;
    private RigidBody? mountBodyF;

    protected override void OnStart()
    {
        DampResult_R = Compression_R;
        DampResult_F = Compression_F;
        wheelBodyR = Wheel_R?.GetComponent<RigidBody>();
        mountBodyR = SpringMount_R?.GetComponent<RigidBody>();
        wheelBodyF = Wheel_F?.GetComponent<RigidBody>();
        mountBodyF = SpringMount_F?.GetComponent<RigidBody>();
        // The physics step uses these four bodies without null checks, so one missing body
        // switches off both springs.
        if (wheelBodyR == null || mountBodyR == null || wheelBodyF == null || mountBodyF == null)
        {
            Log.Error($"{this}: both wheels and both spring mounts need rigid bodies; the springs are off.");
            Enabled = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        var dt = GameTime.FixedStep;
        // The ref arguments write the results back to this wheel's own fields, which keeps the two
        // springs' histories apart.
        Spring(wheelBodyR!, mountBodyR!, RestLength_R, SpringRate_R, Compression_R, Rebound_R, dt,
            ref previousLength_R, ref currentLength_R, ref Compressing_R, ref DampResult_R, ref springVelocity_R, ref SpringForce_R, ref damper_R);
        Spring(wheelBodyF!, mountBodyF!, RestLength_F, SpringRate_F, Compression_F, Rebound_F, dt,
            ref previousLength_F, ref currentLength_F, ref Compressing_F, ref DampResult_F, ref springVelocity_F, ref SpringForce_F, ref damper_F);
    }

    private static void Spring(
        RigidBody wheel,
        RigidBody mount,
        float restLength,
        float springRate,
        float compression,
        float rebound,
        float dt,
        ref float previousLength,
        ref float currentLength,
        ref bool compressing,
        ref float dampResult,
        ref float springVelocity,
        ref float springForce,
        ref float damper)
    {
        var wheelAt = wheel.Transform.Position;
        var mountAt = mount.Transform.Position;
        var offset = mountAt - wheelAt;
        var distance = offset.Length();
        // Dividing by a near-zero distance would give a huge or undefined direction; a zero vector
        // means no force for this step instead.
        var dir = distance > 0.00001f ? offset / distance : Vector2.Zero;

        // Must run before the new compression is stored, or the speed below would come out as
        // zero.
        previousLength = currentLength;
        currentLength = restLength - distance;
        if (previousLength < currentLength)
        {
            compressing = true;
            dampResult = compression;
        }
        else if (previousLength > currentLength)
        {
            compressing = false;
            dampResult = rebound;
        }

        springVelocity = (currentLength - previousLength) / dt;
        springForce = springRate * currentLength;
        // Takes the sign of the speed, so it adds to the push while closing and reduces it while
        // opening. With rest 1, distance 0.8, previous compression 0.1, step 0.02, rate 100 and
        // damping 2: speed 5, spring 20, damper 10, push 30.
        damper = springVelocity * dampResult;
        var push = dir * (springForce + damper);
        mount.AddForce(push, ForceMode.Force);
        wheel.AddForce(-push, ForceMode.Force);
    }
}
