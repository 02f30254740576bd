using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Gameplay;

/// <summary>An obstacle the bike rides through: it turns half-transparent when the bike passes, once per load.</summary>
public sealed class TreeLogTrasperent : Component
{
    /// <summary>The colour given to the sprite; its red, green and blue are authored, its alpha is always 0.5.</summary>
    public Color col = Color.White;

    /// <summary>The fade has not happened yet.</summary>
    public bool isTrigger = true;

    protected override void OnStart() => col = col.WithAlpha(0.5f);

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.Other == null || contact.OtherTag != "Player" || !isTrigger)
        {
            return;
        }

        isTrigger = false;
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = col;
        }
    }
}
