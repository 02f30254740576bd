using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>
/// The authored values of one bike: its drive train, lean, masses, tyres and springs. Torques in N·m
/// over one physics step, speeds in degrees per second, masses in kg, spring rates in N/m, lengths in metres.
/// </summary>
public sealed record BikeTuning
{
    /// <summary>Engine power; the rear wheel's drive torque is this × 1000 N·m.</summary>
    public float HorsePower { get; init; } = 0.22f;

    public float Torque { get; init; } = 50;

    /// <summary>Top rear-wheel spin: 2400 °/s is about 16.5 m/s on these wheels.</summary>
    public float WheelSpeed { get; init; } = 2400;

    public float EngineBraking { get; init; } = 2;

    public float BrakeDive { get; init; } = 300;

    public float Squat { get; init; } = 40;

    public float RearBrakePower { get; init; } = 8;

    public float FrontBrakePower { get; init; } = 24;

    public float LockUp { get; init; } = 100;

    public bool Fourwheel { get; init; }

    public float LeanPower { get; init; } = 1500;

    public float ChassisMass { get; init; } = 50;

    public float WheelMass { get; init; } = 8;

    public float TyreFriction { get; init; } = 1.2f;

    /// <summary>Centre of the chassis's own mass, in its frame: low keeps it on its wheels.</summary>
    public Vector2 CenterOfMass { get; init; } = new(0, -0.15f);

    /// <summary>Hz of the wheel joints' springs (unused when <see cref="Springs"/> carries the bike).</summary>
    public float SpringFrequency { get; init; } = 6;

    public float SpringDamping { get; init; } = 1.2f;

    /// <summary>A two-spring rig between each wheel and a mount above it, in place of the joints' springs.</summary>
    public SpringSettings? Springs { get; init; }

    /// <summary>Ray springs under the frame, in addition to the wheel springs.</summary>
    public RaySpringSettings? RaySprings { get; init; }
}

/// <summary>The two-spring rig: mounts <see cref="MountHeight"/> above each axle, relaxed <see cref="Preload"/> further out.</summary>
public sealed record SpringSettings(float RearRate, float FrontRate, float Compression, float Rebound, float MountHeight, float Preload);

/// <summary>Ray springs: relaxed at <see cref="RestLength"/> below the frame's axle line, moving <see cref="Travel"/> either way.</summary>
public sealed record RaySpringSettings(float RestLength, float Travel, float Stiffness, float Damper);
