using System.Reflection;
using Jitter2.Collision;
using Kestova.Engine.Core;

namespace Kestova.Engine.Physics;

/// <summary>
/// The physics library keeps the pairs of shapes whose boxes may touch in an open-addressed table that starts at
/// 16 384 slots, and reads every slot on every step to find the pairs to test: 128 KB and some 17 µs a step, whether
/// the world holds one car or a thousand boxes. Our worlds hold a handful of such pairs (the car and what it rolls
/// on, a cone it brushes), so a new world starts with a small table. The library still doubles the table as pairs
/// come (back to its usual size once more than half of it is taken), and in its deterministic mode the order it
/// finds the pairs in does not change the run. The table is the library's own field, not its public surface: where
/// a version of the library no longer has it, worlds keep the library's table and only step slower.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots a new world starts with: room for 512 pairs before the library grows the table.</summary>
    public const int StartSlots = 1024;

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
    private static bool _told;

    /// <summary>Gives an empty tree a small pair table; true when it did.</summary>
    public static bool Shrink(DynamicTree tree)
    {
        if (tree.HashSetInfo.Count != 0) return false;
        if (SlotsField?.FieldType.GetElementType() is not { } pairType || PairsField!.GetValue(tree) is not { } pairs
            || SlotsField.GetValue(pairs) is not Array slots)
        {
            if (!_told)
            {
                _told = true;
                Log.Info("The physics library's pair table is not where it used to be; worlds keep its full-size table.");
            }

            return false;
        }

        if (slots.Length > StartSlots) SlotsField.SetValue(pairs, Array.CreateInstance(pairType, StartSlots));
        return true;
    }
}
