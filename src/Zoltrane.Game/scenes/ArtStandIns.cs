/*
 * Builds simple road geometry in code: a segment handed back as four bare meshes for the caller to
 * place and give materials, and a gate created directly as an object under the caller's parent.
 */
using System.Numerics;
using Zoltrane.Engine;

// Interim road and gate meshes, used until the art for them lands; then removed.
namespace Zoltrane.Game.Assets.Models;

public static class InterimRoadMeshes
{
    public static (Mesh asphalt, Mesh markings, Mesh leftVerge, Mesh rightVerge) Segment(float length, int lanes = 4, float laneWidth = 6)
    {
        var a = new MeshBuilder().AddPlane(new Vector3(0, 0, length / 2), 24, length, Color.White).ToMesh("asphalt");
        // Raised 0.01 above the asphalt, since coplanar faces would flicker.
        var m = new MeshBuilder().AddPlane(new Vector3(0, 0.01f, length / 2), 0.2f, length, Color.White).ToMesh("marks");
        // Centred 16 out and 8 wide, so its inner edge (16 − 4 = 12) meets the asphalt's (24 / 2).
        var l = new MeshBuilder().AddPlane(new Vector3(-16, 0, length / 2), 8, length, Color.White).ToMesh("l");
        var r = new MeshBuilder().AddPlane(new Vector3(16, 0, length / 2), 8, length, Color.White).ToMesh("r");
        return (a, m, l, r);
    }
}

public static class InterimCheckpointGate
{
    public static void Build(Runtime rt, Transform parent, float roadWidth)
    {
        var go = rt.CreateObject("Gate", parent);
        go.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Box(new Vector3(roadWidth, 1, 1)); m.Material = new Material(Color.Yellow); });
        // Relative to the parent, so the bar moves with it.
        go.Transform.LocalPosition = new Vector3(0, 6, 0);
    }
}
