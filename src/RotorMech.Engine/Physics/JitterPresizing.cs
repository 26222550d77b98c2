using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace RotorMech.Engine.Physics;

/// <summary>
/// Jitter makes some of its sets empty, without storage, and fills them as contacts come: a body's
/// set of contacts, and the shards of the world's table of contacts. Pooled debris and shots make
/// their first touch at any moment of a fight, long after the pools stopped growing, and each such
/// first touch allocated. Room made up front moves those bytes to the moment the world or the body
/// is made. Another Jitter release that keeps them elsewhere only loses the head start.
/// </summary>
internal static class JitterPresizing
{
    const int BodyContacts = 3;       // the ground and a wall or two; a crowd grows the set as usual
    const int WorldContacts = 2048;   // spread over the table's shards

    static bool noBodySet;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    public static void Presize(RigidBody body)
    {
        if (noBodySet) return;
        try
        {
            ContactSet(body).EnsureCapacity(BodyContacts);
        }
        catch (MissingFieldException)
        {
            noBodySet = true;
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
