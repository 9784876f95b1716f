using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// What Medium and High add to the plain vehicles: the plates' numbers and a dark
/// waist line under the windows at Medium; at High rounder wheels, their nuts and arch lips, the door seams and an
/// exhaust pipe under the back.
/// </summary>
internal sealed partial class VehicleBuilder
{
    readonly GraphicsQuality level;
    bool Mid => level >= GraphicsQuality.Medium;
    bool Fine => level >= GraphicsQuality.High;

    /// <summary>
    /// Round parts get more sides at High: a quarter more than at Low and Medium (fewer than the bike's,
    /// as a dozen vehicles share the picture and their wheels are small in it).
    /// </summary>
    int Seg(int n) => level switch { GraphicsQuality.Low => n, GraphicsQuality.Medium => n, _ => n + n / 4 };

    static readonly Color Print = Color.Hex("#20242a");
    static readonly Color Steel = Color.Hex("#8d9399");

    /// <summary>Wheel nuts round the hub and, on single wheels, a lip over the top of the arch.</summary>
    void WheelDetail(Vector3 centre, float side, float radius, float width, bool dual)
    {
        if (!Fine) return;
        if (dual) return;
        float face = centre.X + side * width * 0.4f;
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            trim.AddCylinder(new Vector3(face + side * 0.012f, centre.Y + MathF.Cos(a) * radius * 0.14f, centre.Z + MathF.Sin(a) * radius * 0.14f), 0.018f, 0.02f, Axis.X, Steel, 5);
        }
        if (kind is VehicleKind.Truck or VehicleKind.Bus) return;
        ModelKit.Arc(trim, centre with { X = centre.X + side * (width * 0.5f + 0.05f) }, radius + 0.1f, -75f, 75f, 6, 0.09f, 0.035f, Plastic);
    }

    /// <summary>A plate's number on a flat back (the truck's): dark characters just proud of the plate at <paramref name="centre"/>.</summary>
    void PlateNumbers(Vector3 centre)
    {
        if (!Mid) return;
        for (int i = 0; i < 6; i++)
            trim.AddBox(centre + new Vector3(-0.19f + i * 0.076f + (i >= 3 ? 0.01f : 0f), 0f, -0.012f), new Vector3(0.045f, 0.075f, 0.01f), Print);
    }

    /// <summary>Each plate's number: dark characters standing just proud of it.</summary>
    void PlateNumbers(Section[] body, float yFront, float yBack)
    {
        if (!Mid) return;
        foreach (var (y, front) in new[] { (yFront, true), (yBack, false) })
            for (int i = 0; i < 6; i++)
            {
                float x = -0.19f + i * 0.076f + (i >= 3 ? 0.01f : 0f);
                ModelKit.Decal(trim, body, x, y, 0.045f, 0.075f, 0.028f, Print, front);
            }
    }

    /// <summary>
    /// Along both sides: the dark waist line under the side windows at <paramref name="beltY"/> from
    /// <paramref name="z0"/> to <paramref name="z1"/> (Medium), and the doors' seams at <paramref name="seams"/> (High).
    /// </summary>
    void SideDetail(Section[] body, float beltY, float z0, float z1, ReadOnlySpan<float> seams)
    {
        if (!Mid) return;
        ModelKit.SideStripe(trim, body, beltY - 0.02f, z0, z1, 0.035f, Plastic, 8);
        if (!Fine) return;
        float low = body[0].Bottom + 0.12f;
        // In two pieces, each laid on the side at its own height, so the seam follows the body's curve.
        float mid = (low + beltY) * 0.5f;
        foreach (float z in seams)
        {
            ModelKit.SideStripe(trim, body, (low + mid) * 0.5f, z - 0.008f, z + 0.008f, mid - low, Plastic, 1);
            ModelKit.SideStripe(trim, body, (mid + beltY) * 0.5f - 0.02f, z - 0.008f, z + 0.008f, beltY - mid - 0.04f, Plastic, 1);
        }
    }

    /// <summary>The tail pipe poking out under the back, its end dark.</summary>
    void Exhaust(Vector3 end)
    {
        if (!Fine) return;
        float dir = end.Z < 0f ? 1f : -1f;
        trim.AddCylinder(end + new Vector3(0, 0, dir * 0.2f), 0.045f, 0.4f, Axis.Z, Steel, Seg(8));
        trim.AddCylinder(end + new Vector3(0, 0, -dir * 0.004f), 0.034f, 0.01f, Axis.Z, Underside, Seg(8));
    }
}
