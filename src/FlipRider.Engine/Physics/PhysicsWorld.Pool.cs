using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;

using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace FlipRider.Engine.Physics;

/// <summary>
/// Room made once, with the world, so that a ride never grows the simulation's stores: the library keeps
/// ended contacts in a pool and makes a new one only when the pool is empty, and it grows its island
/// arrays and its search stack to the largest world it has stepped. Filling them up front moves those
/// allocations to the load. A pooled contact is reset in full before use, so where it came from changes
/// nothing in a step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts made ahead; a level's ride touches well under half of them at once.</summary>
    public const int PooledContacts = 512;

    /// <summary>Bodies and joints the island arrays and the search stack are made for.</summary>
    public const int ReservedBodies = 256;

    /// <summary>How many contacts the library's pool held when the world was made (0 if it could not be filled).</summary>
    public int ContactsPooledAhead { get; private set; }

    private static readonly FieldInfo? PoolField =
        typeof(ContactManager).GetField("_contactPoolList", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly ConstructorInfo? ContactMaker = typeof(AContact).GetConstructor(
        BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);

    private static readonly PropertyInfo? NextProperty = typeof(AContact).GetProperty("Next");

    private static readonly FieldInfo? StackField =
        typeof(World).GetField("_stack", BindingFlags.Instance | BindingFlags.NonPublic);

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Proxies the broad phase's move and pair buffers are made for (it grows them by doubling).</summary>
    public const int ReservedPairs = 1024;

    private void ReserveRoom()
    {
        world.Island.Reset(ReservedBodies, PooledContacts, ReservedBodies, world.ContactManager);
        if (StackField?.GetValue(world) is Body[] stack && stack.Length < ReservedBodies)
        {
            StackField.SetValue(world, new Body[ReservedBodies]);
        }

        // The broad phase's scratch buffers are empty now, so larger ones change nothing but their room.
        var broadPhase = world.ContactManager.BroadPhase;
        var phaseType = broadPhase.GetType().BaseType;
        if (phaseType?.GetField("_moveBuffer", Private) is { } moves && phaseType.GetField("_moveCapacity", Private) is { } moveRoom
            && phaseType.GetField("_pairBuffer", Private) is { } pairs && phaseType.GetField("_pairCapacity", Private) is { } pairRoom
            && (int)moveRoom.GetValue(broadPhase)! < ReservedPairs)
        {
            moves.SetValue(broadPhase, new int[ReservedPairs]);
            moveRoom.SetValue(broadPhase, ReservedPairs);
            pairs.SetValue(broadPhase, Array.CreateInstance(pairs.FieldType.GetElementType()!, ReservedPairs));
            pairRoom.SetValue(broadPhase, ReservedPairs);
        }

        // The pool is a list threaded through the contacts' Next, headed by the manager's list head.
        if (PoolField?.GetValue(world.ContactManager) is not AContact head || ContactMaker == null || NextProperty == null)
        {
            return;
        }

        var arguments = new object?[] { null, 0, null, 0 };
        for (var i = 0; i < PooledContacts; i++)
        {
            var contact = (AContact)ContactMaker.Invoke(arguments);
            NextProperty.SetValue(contact, head.Next);
            NextProperty.SetValue(head, contact);
        }

        ContactsPooledAhead = PooledContacts;
    }
}
