using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Content;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// A checkpoint of a level: the bike passing it records where a revived bike restarts (its third
/// child) and plays the checkpoint animation and sound, once per load. The statics outlive the load.
/// </summary>
public sealed partial class Checkpoint : Component
{
    /// <summary>A checkpoint of the current level was passed.</summary>
    public static bool isCheckpointReached;

    /// <summary>Where a revived bike restarts.</summary>
    public static Vector2 lastPoint;

    /// <summary>Tag of the collider that passes the checkpoint.</summary>
    public string tagToCheck = "Player";

    /// <summary>Not passed yet in this load.</summary>
    public bool onTriggerCheck = true;

    internal static void ResetStatics()
    {
        isCheckpointReached = false;
        lastPoint = Vector2.Zero;
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.OtherTag != tagToCheck || !onTriggerCheck)
        {
            return;
        }

        onTriggerCheck = false;
        var trigger = GetComponent<BoxCollider>();
        if (trigger != null)
        {
            trigger.Enabled = false;
        }

        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = true;
        }

        lastPoint = Transform.GetChild(2).Position;
        isCheckpointReached = true;
        GamePlay.ins?.checkpoint_sound?.Play();
        SplitTimes.Checkpoint();
    }
}
