using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Racing.Engine;

// The library's broad phase keeps every pair of overlapping boxes in a table it walks slot by slot on every step,
// at least 16 384 slots however few pairs there are. A race has a few hundred pairs at most, so that walk was a
// quarter of the race's time; a smaller table and no pairs between static scenery keep it short.
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the broad phase's pair table: room for half as many pairs before the library grows it.</summary>
    internal const int PairTableSlots = 2048;

    static readonly FieldInfo? PairTableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? PairSlotsField = PairTableField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    Array? _smallPairSlots;

    /// <summary>
    /// Pairs of two static bodies never collide, yet the library keeps them while either is awake; the whole
    /// scenery is awake as it is built, so a track load left tens of thousands in the table.
    /// </summary>
    static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            return !ReferenceEquals(ba, bb) && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
        }
        return true;
    }

    /// <summary>
    /// Swaps the pair table for the small one while it is empty (an empty table needs no rehashing). The library
    /// grows it again by itself should a pile-up ever fill half of it, and the next empty moment shrinks it back.
    /// Where a later version of the library has renamed its table nothing happens.
    /// </summary>
    void ShrinkPairTable()
    {
        var (slots, count) = _world.DynamicTree.HashSetInfo;
        if (count != 0 || slots <= PairTableSlots || PairSlotsField == null) return;
        var table = PairTableField!.GetValue(_world.DynamicTree);
        if (table == null) return;
        if (_smallPairSlots == null) _smallPairSlots = Array.CreateInstance(PairSlotsField.FieldType.GetElementType()!, PairTableSlots);
        else Array.Clear(_smallPairSlots);
        PairSlotsField.SetValue(table, _smallPairSlots);
    }
}
