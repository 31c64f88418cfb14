using System.Reflection;
using System.Reflection.Emit;
using Jitter2.Collision;

namespace Haulmark.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Fewest slots of the physics library's candidate-pair table (the city has a handful of pairs).</summary>
    internal const int SmallPairTable = 256;

    /// <summary>A small table is sized for this many times the pairs in it: it grows again only when they quadruple.</summary>
    internal const int PairTableRoom = 8;

    /// <summary>Steps between two rounds of the broad phase tree's own incremental re-balancing.</summary>
    internal const int TreeOptimizeInterval = 8;

    /// <summary>
    /// Re-hashes the broad phase's candidate-pair table into a table of the given size. The library sizes that table to
    /// at least 16 384 slots and its narrow phase walks every slot each step, used or not (15–25 µs of a step here).
    /// A game world has a few dozen candidate pairs once the level is built (its static geometry sleeps), so a small
    /// table does the same work in a fraction of the walk. The table still grows by itself, to the library's own size,
    /// as soon as it is half full; only its minimum is ours. Null when this build of the library has no such table:
    /// the world then runs with the library's own size.
    /// </summary>
    private static readonly Action<DynamicTree, int>? ResizePairTable = MakePairTableResize();

    private static Action<DynamicTree, int>? MakePairTableResize()
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var field = typeof(DynamicTree).GetField("potentialPairs", Instance);
        var resize = field?.FieldType.GetMethod("Resize", Instance, [typeof(int)]);
        if (field == null || resize == null || resize.ReturnType != typeof(void)) return null;
        var method = new DynamicMethod("ResizePairTable", null, [typeof(DynamicTree), typeof(int)], typeof(PhysicsWorld).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, resize);
        il.Emit(OpCodes.Ret);
        return (Action<DynamicTree, int>)method.CreateDelegate(typeof(Action<DynamicTree, int>));
    }

    /// <summary>
    /// Which shapes whose boxes overlap become candidate pairs: not two shapes of one body (the library's own rule),
    /// and not two static bodies' shapes, which never collide. The city's static colliders overlap each other by the
    /// thousand (kerbs on pavements on the ground); without this rule a level's build fills the table with their pairs
    /// (and grows it to the library's 16 384 slots) until the narrow phase prunes them a few seconds later.
    /// </summary>
    private static bool CandidatePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not Jitter2.Collision.Shapes.RigidBodyShape sa || b is not Jitter2.Collision.Shapes.RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && !(ba.MotionType == Jitter2.Dynamics.MotionType.Static && bb.MotionType == Jitter2.Dynamics.MotionType.Static);
    }

    /// <summary>Slots in the broad phase's candidate-pair table, and pairs in it.</summary>
    internal (int Slots, int Pairs) PairTable => _j.DynamicTree.HashSetInfo;

    /// <summary>
    /// Before a step: a candidate-pair table that a burst of pairs (a level's build, a pile of bodies) made large is made
    /// small again once the burst is over, and the tree re-balances one leaf every few steps instead of every step (the
    /// city's static leaves never move, so its shape changes only where bodies move).
    /// </summary>
    private void TrimBroadPhase()
    {
        var tree = _j.DynamicTree;
        tree.EnableAutomaticOptimization = StepCount % TreeOptimizeInterval == 0;
        if (ResizePairTable == null) return;
        var (slots, pairs) = tree.HashSetInfo;
        // Re-hashed only when the table is eight times the size wanted: pairs coming and going never make a table
        // (and its allocation) at every step, only a burst that the library's own growth answered.
        var wanted = PairTableSize(pairs);
        if (slots >= wanted * PairTableRoom) ResizePairTable(tree, wanted);
    }

    /// <summary>Slots wanted for <paramref name="pairs"/> pairs: a power of two, at least eight per pair, at least <see cref="SmallPairTable"/>.</summary>
    internal static int PairTableSize(int pairs)
    {
        var size = SmallPairTable;
        while (size < pairs * PairTableRoom) size *= 2;
        return size;
    }
}
