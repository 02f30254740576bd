namespace FlipRider.Game.Core;

/// <summary>
/// The version of the simulation a recorded ride was made on. Raise it when a change alters the
/// simulation (the physics step, the bike's tuning or rig, how controls drive the bike): rides recorded
/// before it are then refused by name instead of being ridden into a wall, and must be recorded again.
/// </summary>
public static class PhysicsVersion
{
    public const int Current = 1;
}
