using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Merges the static mesh renderers under a root into a few big meshes per square chunk of the
/// ground, so the software renderer draws a city of thousands of boxes in a handful of calls.
/// The merged objects become children of the root: hiding or moving the root still works, but
/// the merged originals must not move, change colour or hide on their own afterwards.
/// </summary>
public static class StaticBatcher
{
    /// <summary>The drawing side indexes vertices with 16 bits; stay under that per mesh.</summary>
    public const int MaxVerticesPerMesh = 65000;

    /// <summary>Merges and returns the new renderers. Inactive objects and disabled renderers are left alone.</summary>
    public static List<MeshRenderer> Combine(GameObject root, float chunkSize = 100f)
    {
        var result = new List<MeshRenderer>();
        var sources = root.GetComponentsInChildren<MeshRenderer>();
        Matrix4x4 toRoot = root.Transform.WorldToLocalMatrix;
        var groups = new Dictionary<(int X, int Z, int Layer, bool Lit), List<MeshRenderer>>();
        foreach (var r in sources)
        {
            if (!r.Enabled || r.IsBatched || r.Mesh == null || r.Mesh.TriangleCount == 0) continue;
            Vector3 c = r.WorldBounds.Center;
            var key = ((int)MathF.Floor(c.X / chunkSize), (int)MathF.Floor(c.Z / chunkSize), r.GameObject.Layer, r.Lit);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var builder = new MeshBuilder();
        foreach (var ((cx, cz, layer, lit), list) in groups)
        {
            var members = new List<MeshRenderer>();
            void Flush()
            {
                if (members.Count == 0) return;
                var go = new GameObject($"Combined Mesh ({cx}, {cz}) #{result.Count}", root.Transform) { Layer = layer };
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = builder.ToMesh(go.Name);
                mr.Lit = lit;
                mr.Static = true;
                foreach (var m in members)
                {
                    m.batchedInto = mr;
                    m.system?.Remove(m);
                }
                result.Add(mr);
                builder.Clear();
                members.Clear();
            }
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.VertexCount > MaxVerticesPerMesh) Flush();
                builder.AddMesh(r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, r.Color);
                members.Add(r);
            }
            Flush();
        }
        return result;
    }
}
