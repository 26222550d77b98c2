using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace RotorMech.Engine.Physics;

/// <summary>
/// Where Jitter's own bookkeeping works against pooled bodies. It makes some of its sets empty,
/// without storage, and fills them as contacts come: a body's set of contacts and list of the
/// bodies it touches, and the shards of the world's table of contacts. Pooled debris and shots make
/// their first touch at any moment of a fight, long after the pools stopped growing, and each such
/// first touch allocated; room made up front moves those bytes to the moment the world or the body
/// is made. And a wake-up can be lost (see <see cref="Wake"/>). Another Jitter release that keeps
/// these fields elsewhere only loses the head start and the mended wake-up.
/// </summary>
internal static class JitterWorkarounds
{
    const int BodyContacts = 3;       // the ground and a wall or two; a crowd grows the set as usual
    const int BodyConnections = 4;    // the list's own first size: made now, not at its first touch
    const int WorldContacts = 2048;   // spread over the table's shards

    static bool noBodySet, noConnections;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    // The bodies a body touches, kept for its islands: empty, without storage, until its first
    // touch of another moving body, which for a pooled shot comes mid-fight.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    public static void Presize(RigidBody body)
    {
        if (!noBodySet)
        {
            try
            {
                ContactSet(body).EnsureCapacity(BodyContacts);
            }
            catch (MissingFieldException)
            {
                noBodySet = true;
            }
        }
        if (noConnections) return;
        try
        {
            var list = Connections(body);
            if (list.Capacity < BodyConnections) list.Capacity = BodyConnections;
        }
        catch (MissingFieldException)
        {
            noConnections = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    static extern ref bool MarkedAsActive(Jitter2.Collision.Island island);

    static bool noIslandMark;

    /// <summary>Wakes <paramref name="body"/> for the coming step. Jitter only queues a wake-up for a
    /// body that is asleep: one still awake whose island it already chose to put to sleep (a pooled
    /// shot reused in the very step its parked body's rest ran out) went to sleep anyway, its
    /// launch lost.</summary>
    public static void Wake(RigidBody body)
    {
        body.SetActivationState(true);
        if (noIslandMark || !body.IsActive || body.Island is not { } island) return;
        try
        {
            MarkedAsActive(island) = true;
        }
        catch (MissingFieldException)
        {
            noIslandMark = true;
        }
    }

    public static void Presize(World world)
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards || shards.Length == 0) return;
        int each = WorldContacts / shards.Length + 1;
        foreach (var shard in shards) shard.EnsureCapacity(each);
    }
}
