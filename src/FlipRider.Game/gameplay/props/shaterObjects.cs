using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Physics;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// A prop that shatters the first time the bike touches it: it hides, its break sound plays on the
/// scene's "GenericAudioSource" (so the sound switch mutes it), and its pieces appear in its place for 4 s.
/// It only watches for contacts while it is on screen. Pieces built beforehand (<see cref="pieces"/>, as the
/// level builder makes them) are only placed and switched on, so a break in a ride builds nothing.
/// </summary>
// The name is the one level files and scene builders know the component by.
#pragma warning disable IDE1006
public sealed class shaterObjects : Component
{
    public const float PiecesLifetimeSeconds = 4f;

    /// <summary>The broken pieces, inactive until the break; their root is placed where the prop stands then.</summary>
    public GameObject? pieces;

    /// <summary>The broken pieces to build at the break, for a prop made without <see cref="pieces"/>.</summary>
    public Prefab? brakableObject;

    /// <summary>Kept for level files; props that fall onto the ground do not break.</summary>
    public bool isGrounded;

    public AudioClip? audioClip;

    /// <summary>The prop has not broken yet.</summary>
    public bool onCollisionCheck = true;

    protected override void OnBecameVisible() => Enabled = true;

    protected override void OnBecameInvisible() => Enabled = false;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherTag != "Player" || !onCollisionCheck)
        {
            return;
        }

        // Cleared first: hiding the prop ends its contacts, and a second bike contact in the same step is dropped.
        onCollisionCheck = false;
        GameObject.SetActive(false);
        GameObject.FindWithTag("GenericAudioSource")?.GetComponent<AudioSource>()?.PlayOneShot(audioClip);
        if (pieces != null)
        {
            // Placed as a copy of the template would be: at the prop, upright, under the prop's parent.
            pieces.Transform.Position = Transform.Position;
            pieces.Transform.Rotation = 0;
            pieces.SetActive(true);
            GameObject.Destroy(pieces, PiecesLifetimeSeconds);
        }
        else if (brakableObject != null)
        {
            var pieces = GameObject.Instantiate(brakableObject, Transform.Position, 0, Transform.Parent);
            GameObject.Destroy(pieces, PiecesLifetimeSeconds);
        }
    }
}
#pragma warning restore IDE1006
