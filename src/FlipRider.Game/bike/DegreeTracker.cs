using FlipRider.Engine;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Bike;

/// <summary>
/// Counts a flip each time the bike body turns a full circle in the air, sampling its rotation once
/// a frame in 10-degree windows. The quarter flags are shared by both directions and only a counted
/// flip clears them. A counter-clockwise (front) flip also takes half a second off the run time.
/// </summary>
public sealed class DegreeTracker : Component
{
    public bool rot90;
    public bool rot180;
    public bool rot270;

    /// <summary>Cleared with the others when a flip counts; nothing sets it.</summary>
    public bool rot360;

    /// <summary>The body's local rotation in degrees, 0 up to 360.</summary>
    public float angle;

    /// <summary>Where grounding is read from; the active bike's controller unless a test gives one.</summary>
    public Func<bool>? frontGrounded;

    private bool FrontGrounded => frontGrounded?.Invoke() ?? Bike_Controller.Instance?.isgrounded_fr ?? false;

    /// <summary>An angle in degrees brought into 0 up to 360.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    protected override void OnFrameStep()
    {
        angle = Normalize(Transform.LocalRotation);
        FrontFlip();
        BackFlip();
    }

    private void FrontFlip()
    {
        if (angle >= 90 && angle < 100 && !rot90 && !FrontGrounded)
        {
            rot90 = true;
        }

        if (angle >= 180 && angle < 190 && rot90 && !rot180 && !FrontGrounded)
        {
            rot180 = true;
        }

        if (angle >= 270 && angle < 280 && rot180 && !rot270)
        {
            rot270 = true;
        }

        if (angle > 300 && rot270 && !rot360)
        {
            Count();
            StopWatch.runningStartTime += 0.5f;
        }
    }

    private void BackFlip()
    {
        var a = Normalize(Transform.LocalRotation);
        if (a >= 270 && a < 280 && !rot90 && !FrontGrounded)
        {
            rot90 = true;
        }

        if (a >= 180 && a < 190 && rot90 && !rot180 && !FrontGrounded)
        {
            rot180 = true;
        }

        if (a >= 90 && a < 100 && rot180 && !rot270)
        {
            rot270 = true;
        }

        if (a < 60 && rot270 && !rot360)
        {
            Count();
        }
    }

    private void Count()
    {
        rot90 = false;
        rot180 = false;
        rot270 = false;
        rot360 = false;
        var game = GamePlay.ins;
        if (game != null)
        {
            game.ActiveFlip(true);
            game.totalFlips += 1;
        }
    }
}
