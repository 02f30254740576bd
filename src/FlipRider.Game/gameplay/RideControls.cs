namespace FlipRider.Game.Gameplay;

/// <summary>
/// The controls the bike used in one physics step, whatever device gave them. The down arrow
/// (throttle and brake at once, without locking the wheels) is its own control, as the drive treats it.
/// </summary>
[Flags]
public enum RideControls : byte
{
    None = 0,
    Gas = 1,
    Brake = 2,
    GasBrake = 4,
    LeanBack = 8,
    LeanForward = 16,
}
