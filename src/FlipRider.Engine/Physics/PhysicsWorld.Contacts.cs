using nkast.Aether.Physics2D.Dynamics;

using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Contacts: the simulation reports them while it steps; they are kept in reused buffers and
/// delivered after the step to the components of both colliders' objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    // After this many rounds of callbacks causing further contact ends, the rest waits for the next step.
    private const int MaxDeliveryRounds = 4;

    private readonly BeginContactDelegate beginContact;
    private readonly EndContactDelegate endContact;
    private readonly PreSolveDelegate preSolve;
    private readonly List<ContactEvent> events = new(64);

    // Touching piece pairs per collider pair: a wheel rolling from one edge of a chain onto the next
    // stays in one contact, begun once and ended once, as the components expect.
    private readonly Dictionary<long, int> touchingPairs = new(64);
    private int nextColliderId;

    internal int NextColliderId() => ++nextColliderId;

    private void DeliverContacts()
    {
        for (var round = 0; round < MaxDeliveryRounds && events.Count > 0; round++)
        {
            deferChanges = true;
            var count = events.Count;
            for (var i = 0; i < count; i++)
            {
                Deliver(events[i]);
            }

            events.RemoveRange(0, count);
            deferChanges = false;

            // Changes the callbacks asked for; removing a touching collider adds contact ends.
            ApplyPending();
        }
    }

    private void Deliver(in ContactEvent e)
    {
        var a = e.A;
        var b = e.B;

        // A collider switched off by an earlier callback of this step raises no further beginnings;
        // ends always reach both sides.
        if (e.Kind != ContactKind.End && (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled))
        {
            return;
        }

        var forA = new Contact(a, b, e.Point, e.Normal);
        runtime.DeliverContact(a.GameObject, e.Kind, in forA);
        var forB = new Contact(b, a, e.Point, -e.Normal);
        runtime.DeliverContact(b.GameObject, e.Kind, in forB);
    }

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        if (!CountTouch(a, b, +1))
        {
            return true;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            events.Add(new ContactEvent(ContactKind.TriggerEnter, a, b, default, default));
            return true;
        }

        contact.GetWorldManifold(out var normal, out var points);
        var point = contact.Manifold.PointCount > 1
            ? (PhysicsConvert.ToEngine(points[0]) + PhysicsConvert.ToEngine(points[1])) * 0.5f
            : PhysicsConvert.ToEngine(points[0]);
        events.Add(new ContactEvent(ContactKind.Begin, a, b, point, PhysicsConvert.ToEngine(normal)));
        return true;
    }

    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        if (!CountTouch(a, b, -1))
        {
            return;
        }

        // Triggers report entering only.
        if (!a.IsTrigger && !b.IsTrigger)
        {
            events.Add(new ContactEvent(ContactKind.End, a, b, default, default));
        }
    }

    /// <summary>A trigger's contacts are found like any other but never pushed apart; checked every step.</summary>
    private void OnPreSolve(AContact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { IsTrigger: true } || contact.FixtureB.Tag is Collider { IsTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <summary>Counts a piece contact of a collider pair; true when the pair starts or stops touching.</summary>
    private bool CountTouch(Collider a, Collider b, int delta)
    {
        var low = Math.Min(a.PairId, b.PairId);
        var high = Math.Max(a.PairId, b.PairId);
        var key = ((long)low << 32) | (uint)high;
        touchingPairs.TryGetValue(key, out var count);
        var now = count + delta;
        if (now <= 0)
        {
            touchingPairs.Remove(key);
            return count > 0;
        }

        touchingPairs[key] = now;
        return count == 0;
    }

    private readonly struct ContactEvent(ContactKind kind, Collider a, Collider b, Vector2 point, Vector2 normal)
    {
        public ContactKind Kind { get; } = kind;

        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public Vector2 Point { get; } = point;

        /// <summary>From A towards B.</summary>
        public Vector2 Normal { get; } = normal;
    }
}
