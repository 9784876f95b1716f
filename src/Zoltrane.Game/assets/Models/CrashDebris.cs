using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>What a bit of debris is made of: it sets the bit's shape, colour and how it bounces.</summary>
public enum DebrisKind { Plastic, Glass, Metal }

/// <summary>
/// The art of a crash: sparks (a unit streak along +z, stretched along its flight), a flash at the
/// contact (a unit sphere) and debris bits, whose meshes are made once and shared; every piece gets
/// its own material because each fades on its own.
/// </summary>
public static class CrashDebris
{
    public static readonly Color SparkHot = new(1f, 0.97f, 0.75f);
    public static readonly Color SparkWarm = new(1f, 0.62f, 0.12f);
    public static readonly Color SparkCool = new(0.75f, 0.12f, 0.02f);
    static readonly Color Glass = new(0.78f, 0.9f, 1f, 0.7f);
    static readonly Color Chrome = Color.Hex("#c9ced6");
    static readonly Color DarkPlastic = Color.Hex("#17181b");

    static readonly Lazy<Mesh> spark = new(() => new MeshBuilder().AddBox(new Vector3(0f, 0f, -0.5f), Vector3.One, Color.White).ToMesh("spark"));
    static readonly Lazy<Mesh> flash = new(() => MeshBuilder.Sphere(1f, 12, 8));
    static readonly Lazy<Mesh> shard = new(() => new MeshBuilder().AddWedge(Vector3.Zero, new Vector3(1f, 0.18f, 0.8f), Color.White).ToMesh("debris_shard"));
    static readonly Lazy<Mesh> chip = new(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f, 0.35f, 0.7f), Color.White).ToMesh("debris_chip"));
    static readonly Lazy<Mesh> rod = new(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.22f, 0.22f, 1f), Color.White).ToMesh("debris_rod"));

    /// <summary>One spark: unlit, its colour and length change as it cools.</summary>
    public static MeshRenderer Spark(Runtime rt, Transform parent) =>
        Batched(ModelKit.Draw(rt, "Spark", parent, spark.Value, new Material(SparkHot, "crash_spark") { Unlit = true }));

    /// <summary>The white-hot flash at the contact; its alpha fades it out.</summary>
    public static MeshRenderer Flash(Runtime rt, Transform parent) =>
        Batched(ModelKit.Draw(rt, "Flash", parent, flash.Value, new Material(new Color(1f, 0.93f, 0.7f, 0.85f), "crash_flash") { Unlit = true }));

    /// <summary>One bit of debris of about <paramref name="size"/> across, coloured after the bike's paint for plastic.</summary>
    public static MeshRenderer Bit(Runtime rt, Transform parent, DebrisKind kind, int bikeNumber, int variant, float size)
    {
        var design = BikeDesign.Get(Content.ContentTables.Of(rt).Bikes, bikeNumber);
        var (mesh, color) = kind switch
        {
            DebrisKind.Glass => (shard.Value, Glass),
            DebrisKind.Metal => (variant % 2 == 0 ? rod.Value : chip.Value, Chrome),
            _ => (variant % 3 == 2 ? chip.Value : shard.Value, variant % 3 == 0 ? design.Main : variant % 3 == 1 ? design.Accent : DarkPlastic),
        };
        var r = ModelKit.Draw(rt, kind + "Bit", parent, mesh, new Material(color, "crash_" + kind.ToString().ToLowerInvariant())
        {
            DoubleSided = kind == DebrisKind.Glass,
            // Glass catches the light as it tumbles.
            Emission = kind == DebrisKind.Glass ? new Color(0.25f, 0.3f, 0.35f) : Color.Black,
        });
        r.Transform.LocalScale = new Vector3(size);
        return Batched(r);
    }

    // A crash throws dozens of these: they are drawn in the scene's batches, a call or two for all.
    static MeshRenderer Batched(MeshRenderer r)
    {
        r.Batched = true;
        return r;
    }
}
