using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Bike;

/// <summary>The rider's head: a hit on ground or an obstacle crashes. <see cref="Destroy"/> is the crash, whoever calls it.</summary>
public sealed class Rider : Component
{
    /// <summary>The head; carries the head's polygon collider.</summary>
    public GameObject? head;

    /// <summary>The one active rider of the scene (only the chosen bike is active).</summary>
    public static Rider? Active { get; private set; }

    internal static void ResetStatics() => Active = null;

    /// <summary>
    /// The crash: the explosion (unless the complete panel shows or it still plays), the head's
    /// collider off, the bike broken up, and the failure right after the current callback.
    /// May run more than once for one crash; the failure acts only once.
    /// </summary>
    public void Destroy()
    {
        var game = GamePlay.ins;
        if (game != null && game.levelCompletpanel is not { ActiveSelf: true } && game.explosionSound is { IsPlaying: false } explosion)
        {
            explosion.Play();
        }

        if (head?.GetComponent<PolygonCollider>() is { } collider)
        {
            collider.Enabled = false;
        }

        Bike_Controller.Instance?.DestroyBike();
        CallLater(Failed, 0);
    }

    protected override void OnEnabled() => Active = this;

    protected override void OnDisabled()
    {
        if (Active == this)
        {
            Active = null;
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherTag is "Ground" or "Obstacle")
        {
            Destroy();
        }
    }

    private void Failed() => GamePlay.ins?.levelFailed();
}
