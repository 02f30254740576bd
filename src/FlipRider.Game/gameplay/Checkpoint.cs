using System.Numerics;
using FlipRider.Engine;

namespace FlipRider.Game.Gameplay;

/// <summary>A checkpoint of a level. Its statics tell the next load where a revived bike restarts.</summary>
public sealed partial class Checkpoint : Component
{
    /// <summary>A checkpoint of the current level was passed.</summary>
    public static bool isCheckpointReached;

    /// <summary>Where a revived bike restarts.</summary>
    public static Vector2 lastPoint;

    internal static void ResetStatics()
    {
        isCheckpointReached = false;
        lastPoint = Vector2.Zero;
    }
}
