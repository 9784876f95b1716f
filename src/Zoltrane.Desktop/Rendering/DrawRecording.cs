using System.Numerics;
using EngineMaterial = Zoltrane.Engine.Material;
using EngineMesh = Zoltrane.Engine.Mesh;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// The meshes a run of frames drew, with their materials and matrices and each frame's camera, so the
/// same picture can be drawn again without the game (the render benchmark's draw-only pass). The
/// arrays grow by doubling and are reused after <see cref="Clear"/>.
/// </summary>
sealed class DrawRecording
{
    public struct FrameEntry
    {
        public Matrix4x4 View, Projection;
        public Vector3 CameraPosition;
        public int Horizon, First, Count;
    }

    public struct DrawEntry
    {
        public EngineMesh Mesh;
        public EngineMaterial? Material; // null: drawn white, lit, single-sided
        public Matrix4x4 World;
        public bool Transparent; // drawn without writing depth
    }

    FrameEntry[] frames = new FrameEntry[1024];
    DrawEntry[] draws = new DrawEntry[65536];
    int frameCount, drawCount;

    public int FrameCount => frameCount;

    public void Clear()
    {
        Array.Clear(draws, 0, drawCount);
        frameCount = drawCount = 0;
    }

    public void BeginFrame(Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, int horizon)
    {
        if (frameCount == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[frameCount++] = new FrameEntry { View = view, Projection = projection, CameraPosition = cameraPosition, Horizon = horizon, First = drawCount };
    }

    public void Add(EngineMesh mesh, EngineMaterial? material, Matrix4x4 world, bool transparent)
    {
        if (frameCount == 0) return;
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = new DrawEntry { Mesh = mesh, Material = material, World = world, Transparent = transparent };
        frames[frameCount - 1].Count++;
    }

    public ref readonly FrameEntry Frame(int i) => ref frames[i];
    public ref readonly DrawEntry Draw(int i) => ref draws[i];
}
