using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Aerocab.Engine;

public sealed partial class PhysicsWorld
{
    // ---- the library's table of box pairs, when it is empty ----
    //
    // Each step the physics library walks every slot of its table of overlapping box pairs to
    // find the ones to test for contact, and that table never has fewer than 16384 slots: a
    // flying taxi over a town of static colliders has no pairs at all, and the walk is a good
    // part of the step. While the table is empty at the start of a step, the walk is handed a
    // small empty table instead, and the real one (empty all the while) is put back before the
    // library adds this step's new pairs, so every pair lands and is walked exactly as before.
    // Should the library's insides not be as expected, or anything touch the table while it is
    // away, the swap stays off for good.

    private static readonly FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SlotsField =
        PairSetField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public) is { FieldType.IsArray: true } f ? f : null;

    private readonly Array? emptySlots = SlotsField is { } sf ? Array.CreateInstance(sf.FieldType.GetElementType()!, 16) : null;
    private object? pairSet;
    private Array? parkedSlots;
    private bool pairSwapOff = SlotsField == null;

    /// <summary>Steps whose pair walk went over the small table (tests read it).</summary>
    internal int EmptyPairWalksSkipped { get; private set; }

    /// <summary>Whether the swap is still in use (it stops for good if anything touched the table while it was away).</summary>
    internal bool SwapsEmptyPairTable => !pairSwapOff;

    /// <summary>Turns the swap off, for a test to compare against the library's own walk.</summary>
    internal void KeepLibraryPairWalk() => pairSwapOff = true;

    private void HookPairTable()
    {
        if (pairSwapOff) return;
        world.PreStep += ParkEmptyPairTable;
        world.PreSubStep += RestorePairTable;
        world.PostStep += RestorePairTable;
    }

    private void ParkEmptyPairTable(TimeStep step)
    {
        if (parkedSlots != null) RestorePairTable(step);   // a step that threw before it was put back
        if (pairSwapOff) return;
        if (world.DynamicTree.HashSetInfo.Count != 0) return;
        try
        {
            pairSet = PairSetField!.GetValue(world.DynamicTree);
            if (pairSet == null || SlotsField!.GetValue(pairSet) is not Array slots || slots == emptySlots) { pairSwapOff = true; return; }
            parkedSlots = slots;
            SlotsField.SetValue(pairSet, emptySlots);
        }
        catch (Exception e) when (e is FieldAccessException or ArgumentException or TargetException)
        {
            pairSwapOff = true;
        }
    }

    private void RestorePairTable(TimeStep _)
    {
        if (parkedSlots == null) return;
        var slots = parkedSlots;
        parkedSlots = null;
        if (SlotsField!.GetValue(pairSet) == emptySlots && world.DynamicTree.HashSetInfo.Count == 0)
        {
            SlotsField.SetValue(pairSet, slots);
            EmptyPairWalksSkipped++;
        }
        else
        {
            // Something used the table while it was away: from now on the library keeps its own.
            pairSwapOff = true;
        }
    }
}
