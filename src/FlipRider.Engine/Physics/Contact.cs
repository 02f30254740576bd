using System.Numerics;

namespace FlipRider.Engine.Physics;

/// <summary>What a contact or trigger callback is told about the other side.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the receiving object that touched.</summary>
    public Collider Self { get; }

    public Collider Other { get; }

    public GameObject OtherObject => Other.GameObject;

    public string OtherTag => Other.GameObject.Tag;

    /// <summary>A world point of the contact (zero for triggers).</summary>
    public Vector2 Point { get; }

    /// <summary>World normal pointing from this side towards the other (zero for triggers).</summary>
    public Vector2 Normal { get; }
}
