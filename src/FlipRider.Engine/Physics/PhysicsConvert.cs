using System.Runtime.CompilerServices;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// The one place where the engine's conventions (degrees, degrees per second, counter-clockwise
/// positive, <see cref="System.Numerics.Vector2"/>) meet the simulation's (radians, its own vector).
/// Lengths are metres on both sides, so only angles and vector types change.
/// </summary>
internal static class PhysicsConvert
{
    private const float DegreesPerRadian = 180f / MathF.PI;
    private const float RadiansPerDegree = MathF.PI / 180f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToEngine(AVector2 v) => new(v.X, v.Y);

    /// <summary>Degrees (or degrees per second) to radians (or radians per second).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToRadians(float degrees) => degrees * RadiansPerDegree;

    /// <summary>Radians (or radians per second) to degrees (or degrees per second).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToDegrees(float radians) => radians * DegreesPerRadian;
}
