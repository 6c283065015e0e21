using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

// Room made ahead in the library's tables, so that nothing in a race allocates the first time it happens.
public sealed partial class PhysicsWorld
{
    const int ContactTableWarmPairs = 1024;

    /// <summary>
    /// The library keeps contacts in a sharded table; the shard of a pair follows a hash seeded afresh in every
    /// process, and a shard allocates its storage on its first contact. So a new contact could allocate at any
    /// moment of a run, or not, by chance. Passing enough pairs through the table here gives every shard its
    /// storage, and leaves the removed contacts in the world's pool for reuse.
    /// </summary>
    static void WarmContactTable(World world, int pairs)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var (first, _) = World.RequestId(2 * pairs);
        var made = new Arbiter[pairs];
        for (int i = 0; i < pairs; i++)
            world.GetOrCreateArbiter(first + (ulong)i, first + (ulong)(pairs + i), world.NullBody, body, out made[i]);
        foreach (var arbiter in made) world.Remove(arbiter);
        world.Remove(body);
    }

    const int SolverWarmBodies = 16;

    /// <summary>
    /// The library builds some of its solver and sweep tables on the first contacts a world sees (tens of
    /// kilobytes, the first time two cars touch in a race). Boxes crashing into each other for a few steps in the
    /// fresh world, before anything else is in it, build them at load time instead.
    /// </summary>
    static void WarmSolver(World world)
    {
        var pile = new RigidBody[SolverWarmBodies];
        for (int i = 0; i < pile.Length; i++)
        {
            var body = pile[i] = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(i % 4 * 0.8f, i / 4 * 0.8f, 0f);
            ReserveIslandRoom(body); // these islands go back to the pool
        }
        for (int step = 0; step < 10; step++) world.Step(0.01f, false);
        // Then pairs meeting head-on, fast and swept: sweeps that hit grow the sweep's own tables too.
        for (int i = 0; i < pile.Length; i++)
        {
            bool left = i % 2 == 0;
            pile[i].Position = new JVector(left ? -3f : 3f, i / 2 * 3f, 0f);
            pile[i].Velocity = new JVector(left ? 150f : -150f, 0f, 0f);
            pile[i].EnableCcd = true;
        }
        for (int step = 0; step < 10; step++) world.Step(0.01f, false);
        foreach (var body in pile) world.Remove(body);
    }

    const int ContactRoom = 32, StaticContactRoom = 4, IslandRoom = 16;
    static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// A body's lists of the bodies and contacts touching it grow when it touches more than ever before, so a car
    /// meeting a rival or a wall first touched mid-race allocated. The library offers no way to size them; they
    /// are reached by name, and where a later version has renamed them nothing happens.
    /// </summary>
    static void ReserveContactRoom(RigidBody body, int room)
    {
        if (ConnectionsField?.GetValue(body) is List<RigidBody> connections && connections.Capacity < room) connections.Capacity = room;
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
    }

    /// <summary>
    /// Touching moving bodies share an island, whose set of bodies grows when more cars than ever before touch at
    /// once. Islands are pooled, so room made in every moving body's island stays with the islands it is swapped for.
    /// </summary>
    static void ReserveIslandRoom(RigidBody body)
    {
        if (IslandBodiesField?.GetValue(body.Island) is HashSet<RigidBody> members) members.EnsureCapacity(IslandRoom);
    }
}
