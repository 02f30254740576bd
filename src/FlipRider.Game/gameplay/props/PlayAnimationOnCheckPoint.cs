using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Starts the animator on its parent when the bike enters. It fires on the first collider of any tag and
/// only then tests the tag, so flags go where only the bike reaches them.
/// </summary>
public sealed class PlayAnimationOnCheckPoint : Component
{
    public string tagToCheck = "Player";

    /// <summary>The component has not fired yet.</summary>
    public bool onTriggerCountCheck = true;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!onTriggerCountCheck)
        {
            return;
        }

        onTriggerCountCheck = false;
        if (contact.OtherTag == tagToCheck && Transform.Parent?.GameObject.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }
}
