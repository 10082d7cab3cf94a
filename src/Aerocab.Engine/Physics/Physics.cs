/*
 * Gives game code static access to ray and overlap queries and to the layer rules. Settings and
 * scratch lists come from the current EngineContext, while each query goes to
 * PhysicsWorld.Current; without a world, queries report no hit or an empty array. Queries that
 * return several results fill a shared list, copy it to a new array and empty the list again.
 * PhysicsSettings holds that state, so each context has its own.
 */
using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Scene queries and global physics settings; queries run against the current scene.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2, so rays skip layer 2 unless the caller passes another mask.
    /// OverlapSphere defaults to AllLayers instead.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each access, so a switch of the current context takes effect at once.
    /// </summary>
    private static PhysicsSettings S => EngineContext.Current.Physics;
    private static uint[] ignored => S.Ignored;
    /// <summary>
    /// One list per context, reused by every RaycastAll call; two calls in the same context must
    /// not overlap.
    /// </summary>
    private static List<RaycastHit> hitBuffer => S.HitBuffer;
    private static List<Collider> overlapBuffer => S.OverlapBuffer;

    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, query);

    /// <summary>The nearest collider on the ray within the distance whose layer is in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var w = PhysicsWorld.Current;
        // The null stands where the world takes an optional extra argument; hit keeps its default
        // value when there is no world.
        return w != null && w.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(query), null, out hit);
    }

    /// <summary>A ray between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, query);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal) => Linecast(start, end, out _, layerMask, query);

    /// <summary>Every collider on the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w == null) return Array.Empty<RaycastHit>();
        hitBuffer.Clear();
        w.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(query), hitBuffer);
        // The caller gets its own array, which later queries can't change.
        var result = hitBuffer.ToArray();
        // Emptied after use as well, so the list does not keep the hit objects alive until the
        // next query.
        hitBuffer.Clear();
        return result;
    }

    /// <summary>Colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w == null) return Array.Empty<Collider>();
        overlapBuffer.Clear();
        w.OverlapSphere(position, radius, layerMask, HitsTriggers(query), overlapBuffer);
        var result = overlapBuffer.ToArray();
        overlapBuffer.Clear();
        return result;
    }

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both -1
        // and 32.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return;
        if (ignore)
        {
            // Both halves of the matrix are written, so the order of the layers does not matter:
            // for layers 3 and 8, row 3 gets bit 8 and row 8 gets bit 3.
            ignored[layer1] |= 1u << layer2;
            ignored[layer2] |= 1u << layer1;
        }
        else
        {
            ignored[layer1] &= ~(1u << layer2);
            ignored[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Reading one row is enough because IgnoreLayerCollision keeps the matrix symmetric. Layers
    /// out of range count as not ignored.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (ignored[layer1] & (1u << layer2)) != 0;

    /// <summary>Back to the defaults (hosts and tests).</summary>
    public static void ResetSettings() => S.Reset();

    /// <summary>
    /// UseGlobal, like any value not named here, falls back to the context's setting.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };
}

/// <summary>Physics settings of one engine context: gravity, trigger queries, the layer matrix and names.</summary>
internal sealed class PhysicsSettings
{
    /// <summary>
    /// One row per layer; a set bit n means contacts with layer n are ignored.
    /// </summary>
    public readonly uint[] Ignored = new uint[32];
    public readonly string[] LayerNames = new string[32];
    public readonly List<RaycastHit> HitBuffer = new();
    public readonly List<Collider> OverlapBuffer = new();
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;

    public PhysicsSettings() => ResetNames();

    /// <summary>
    /// Refills the existing arrays instead of replacing them, so references to them stay valid.
    /// Must restore the same values as the field initialisers above.
    /// </summary>
    public void Reset()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        Array.Clear(Ignored);
        ResetNames();
    }

    private void ResetNames()
    {
        var names = LayerNames;
        // Every slot is overwritten first, so names given through SetLayerName do not survive a
        // reset.
        for (int i = 0; i < 32; i++) names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
