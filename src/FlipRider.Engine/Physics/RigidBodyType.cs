namespace FlipRider.Engine.Physics;

public enum RigidBodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or <see cref="RigidBody.MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
