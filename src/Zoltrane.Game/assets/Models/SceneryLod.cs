using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// Gives a dressed segment's props levels of detail. The props and the roadside of a segment are one
/// mesh each, 400 units long, so no distance suits the whole of it: each is cut across into pieces of
/// <see cref="PieceLength"/>, drawn by renderers of their own, which the renderer then culls (behind
/// the camera, past the fog) and simplifies one by one. The roadside's rails are long and thin, which
/// simplifying on a grid would wipe out, so its pieces are culled but never simplified. The cut is
/// made once per mesh and reused.
/// </summary>
public static class SceneryLod
{
    public const float PieceLength = 100f;

    static readonly string[] Cut = { "Props", "Roadside" };

    /// <summary>Splits the props and roadside renderers directly under <paramref name="dressing"/>; the originals stay, disabled.</summary>
    public static void Apply(Runtime rt, Transform dressing)
    {
        if (dressing == null) return;
        int count = dressing.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = dressing.GetChild(i);
            if (Array.IndexOf(Cut, child.GameObject.Name) < 0) continue;
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r?.Mesh == null) continue;
            var lod = child.GameObject.Name == "Props" ? LodGroup.Prop : LodGroup.None;
            var pieces = MeshLod.SplitAlongZ(r.Mesh, PieceLength);
            if (pieces.Length <= 1)
            {
                r.Lod = lod;
                continue;
            }
            r.Enabled = false;
            foreach (var piece in pieces)
            {
                var part = ModelKit.Draw(rt, child.GameObject.Name + "Piece", dressing, piece, r.Material, child.LocalPosition);
                part.Lod = lod;
            }
        }
    }
}
