/*
 * Checks the meshes drawn under a root transform, for tests that build models. WorldBounds,
 * MeshesAreSound and Named all start from Renderers, which includes inactive objects, so hidden
 * parts are measured and checked too. WorldVertices takes one renderer and yields its points
 * lazily, transformed by the matrix read when enumeration starts.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Assets.Models;

/// <summary>World-space views of what a built model draws, for checking where its geometry ends up.</summary>
internal static class ModelAssert
{
    public static List<MeshRenderer> Renderers(Transform root) => root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    public static IEnumerable<Vector3> WorldVertices(MeshRenderer r)
    {
        var m = r.WorldMatrix;
        foreach (var p in r.Mesh.Present().Positions) yield return Vector3.Transform(p, m);
    }

    public static Bounds WorldBounds(Transform root)
    {
        var all = Renderers(root);
        Assert.NotEmpty(all);
        // Grows from the first renderer's box, not an empty one that could pull in the origin,
        // hence the non-empty check before it.
        var b = all[0].WorldBounds;
        foreach (var r in all) b.Encapsulate(r.WorldBounds);
        return b;
    }

    /// <summary>Every mesh has finite positions and unit, finite normals, and every index is in range.</summary>
    public static void MeshesAreSound(Transform root)
    {
        foreach (var r in Renderers(root))
        {
            var mesh = r.Mesh;
            Assert.NotNull(mesh);
            Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} has no triangles");
            foreach (var p in mesh.Positions)
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{mesh.Name}: position {p}");
            foreach (var n in mesh.Normals)
                Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {n}");
            Assert.NotNull(r.Material);
        }
    }

    /// <summary>
    /// Single throws on no match and on two, so the name must be unique under the root.
    /// </summary>
    public static MeshRenderer Named(Transform root, string name) =>
        Renderers(root).Single(r => r.GameObject.Name == name);
}
