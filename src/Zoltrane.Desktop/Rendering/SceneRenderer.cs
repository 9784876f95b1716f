using System.Numerics;
using Raylib_cs;
using Zoltrane.Engine;
using EngineColor = Zoltrane.Engine.Color;
using EngineMaterial = Zoltrane.Engine.Material;
using EngineMesh = Zoltrane.Engine.Mesh;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// Draws the world through the rendering camera: a sky fading to the fog colour at the horizon, with the sun's glow,
/// the solid meshes, the see-through ones far to near, then the 3D labels projected onto the screen.
///
/// Our world is left-handed (+x right, +y up, +z forward) and raylib's camera is right-handed, so the
/// view and projection are our own: they take view-space +x to the right of the screen, which amounts
/// to mirroring x against raylib's camera. Faces wind the other way as a result; the mesh cache swaps
/// each triangle's corners on upload so OpenGL's usual culling keeps the outside.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Log log;
    readonly GpuMeshCache meshes;
    readonly TextureCache textures;
    readonly FontSet fonts;
    readonly RenderList list = new();
    Shader shader;
    Raylib_cs.Material material;
    bool warnedNoCamera;

    Shader skyShader;
    bool skyShaderLoaded;
    int locSkyInverseView, locSkyZenith, locSkyColor, locSkyHorizon, locSkySunDirection, locSkySunGlow, locSkySunHaze;
    int locGround, locSunHaze, locSunGlow, locAdded;
    float lastAdded = -1;
    int locSunDirection, locSunColor, locAmbient, locViewPosition, locFogColor, locFogParams, locFogExponent, locFogAmount, locEmission, locUnlit, locMirrored, locVertexGlow;
    Vector3 lastEmission = new(-1);
    float lastUnlit = -1;
    float lastVertexGlow = -1;
    float lastFogAmount = -1;
    float lastMirrored = -1;

    public SceneRenderer(Log log, TextureCache textures, FontSet fonts)
    {
        this.log = log;
        this.textures = textures;
        this.fonts = fonts;
        meshes = new GpuMeshCache(log);
        LoadShader();
    }

    public RenderList List => list;
    public int DrawCalls { get; private set; }
    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>When set, every mesh drawn is also written down, for a draw-only replay.</summary>
    internal DrawRecording? Recording { get; set; }
    public GpuMeshCache Meshes => meshes;
    public bool LightingShaderLoaded { get; private set; }

    void LoadShader()
    {
        shader = Raylib.LoadShaderFromMemory(LightingShader.Vertex, LightingShader.Fragment);
        // A shader that fails to link comes back as raylib's default one, without an error.
        LightingShaderLoaded = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!LightingShaderLoaded) log.Error("renderer: the lighting shader did not build; the scene is drawn unlit and without fog");
        locSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogParams = Raylib.GetShaderLocation(shader, "fogParams");
        locFogExponent = Raylib.GetShaderLocation(shader, "fogExponent");
        locFogAmount = Raylib.GetShaderLocation(shader, "fogAmount");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locMirrored = Raylib.GetShaderLocation(shader, "mirrored");
        locVertexGlow = Raylib.GetShaderLocation(shader, "vertexGlow");
        locGround = Raylib.GetShaderLocation(shader, "groundColor");
        locSunHaze = Raylib.GetShaderLocation(shader, "sunHaze");
        locSunGlow = Raylib.GetShaderLocation(shader, "sunGlow");
        locAdded = Raylib.GetShaderLocation(shader, "added");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        skyShader = Raylib.LoadShaderFromMemory(SkyShader.Vertex, SkyShader.Fragment);
        skyShaderLoaded = skyShader.Id != 0 && skyShader.Id != Rlgl.GetShaderIdDefault();
        if (!skyShaderLoaded) log.Warning("renderer: the sky shader did not build; the sky is a plain gradient without the sun's glow");
        locSkyInverseView = Raylib.GetShaderLocation(skyShader, "inverseView");
        locSkyZenith = Raylib.GetShaderLocation(skyShader, "zenithColor");
        locSkyColor = Raylib.GetShaderLocation(skyShader, "skyColor");
        locSkyHorizon = Raylib.GetShaderLocation(skyShader, "horizonColor");
        locSkySunDirection = Raylib.GetShaderLocation(skyShader, "sunDirection");
        locSkySunGlow = Raylib.GetShaderLocation(skyShader, "sunGlow");
        locSkySunHaze = Raylib.GetShaderLocation(skyShader, "sunHaze");
    }

    public void Draw(Runtime runtime, Vector2 screen, long frame)
    {
        DrawCalls = 0;
        Triangles = 0;
        var rs = runtime.Rendering;
        list.Collect(runtime, screen);
        var cam = list.Camera;
        if (cam == null)
        {
            if (!warnedNoCamera) log.Warning("renderer: no enabled camera in the scene; showing the sky only");
            warnedNoCamera = true;
            Raylib.ClearBackground(Colors.ToRaylib(rs.SkyColor));
            return;
        }
        warnedNoCamera = false;
        int horizon = DrawSky(rs, cam, screen, list.View, list.Projection);
        SetFrameUniforms(rs, list.CameraPosition);
        Recording?.BeginFrame(list.View, list.Projection, list.CameraPosition, horizon);

        var saved = BeginWorld(list.Projection, list.View);
        foreach (var r in list.Opaque) DrawRenderer(r, frame);
        var batches = list.Batches.Draws;
        bool clearBatches = false;
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].Transparent) { clearBatches = true; continue; }
            DrawBatch(batches[i], frame);
        }
        if (list.Transparent.Count > 0 || clearBatches)
        {
            Rlgl.DisableDepthMask();
            // The see-through batches (shadows, glows) blend the same in any order: before the sorted rest.
            for (int i = 0; i < batches.Count; i++)
                if (batches[i].Transparent) DrawBatch(batches[i], frame);
            foreach (var r in list.Transparent) DrawRenderer(r, frame);
            Rlgl.EnableDepthMask();
        }
        if (list.SeeThrough.Count > 0) DrawSeeThrough(list.SeeThrough, frame);
        EndWorld(saved);

        DrawLabels(rs, cam, screen);
        if (frame % 60 == 0)
        {
            meshes.Sweep(frame);
            textures.Sweep(frame);
        }
    }

    /// <summary>Sky colour overhead, fading to the fog colour at the horizon and below it, so far-off fogged ground meets the sky.</summary>
    int DrawSky(RenderSettings rs, Camera cam, Vector2 screen, Matrix4x4 view, Matrix4x4 projection)
    {
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = f.Y < 0 ? -1f : screen.Y * 2f; // looking straight down or up
        else
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f, screen);
            horizon = p.Z > 0 ? p.Y : (f.Y > 0 ? screen.Y * 2f : -1f);
        }
        int h = (int)Math.Clamp(horizon, 0f, screen.Y);
        DrawSkyTo(rs, h, screen, view, projection);
        return h;
    }

    /// <summary>The sky: through the sky shader when it built, else the plain gradient down to the horizon at row <paramref name="h"/>.</summary>
    void DrawSkyTo(RenderSettings rs, int h, Vector2 screen, Matrix4x4 view, Matrix4x4 projection)
    {
        if (!skyShaderLoaded)
        {
            DrawGradientSky(rs, h, screen);
            return;
        }
        var skyColor = rs.SkyColor;
        var horizonColor = rs.FogEnabled ? rs.FogColor : rs.SkyColor;
        // The camera's turn only: with its place left out the rays keep their precision far down the road.
        var turn = view;
        turn.Translation = Vector3.Zero;
        if (!Matrix4x4.Invert(turn * projection, out var inverse))
        {
            DrawGradientSky(rs, h, screen);
            return;
        }
        Raylib.SetShaderValueMatrix(skyShader, locSkyInverseView, Matrix4x4.Transpose(inverse));
        SetSkyVec3(locSkyZenith, Rgb(Zenith(skyColor)));
        SetSkyVec3(locSkyColor, Rgb(skyColor));
        SetSkyVec3(locSkyHorizon, Rgb(horizonColor));
        SetSkyVec3(locSkySunDirection, SunDirection(rs));
        SetSkyVec3(locSkySunGlow, SunGlow(rs.SunColor));
        if (locSkySunHaze >= 0) Raylib.SetShaderValue(skyShader, locSkySunHaze, SunHaze(rs), ShaderUniformDataType.Float);
        // The clear also empties the depth buffer for the world drawn next.
        Raylib.ClearBackground(Colors.ToRaylib(horizonColor));
        // Down to a little past the horizon (the camera's lean tilts it): below, the world covers the
        // sky, and the clear's fog colour fills any gap. Its texture coordinates stay the screen's.
        float bottom = Math.Min(screen.Y, h + screen.Y * SkyBelowHorizon);
        if (bottom <= 0f) return;
        Raylib.BeginShaderMode(skyShader);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, bottom / screen.Y), new Rectangle(0, 0, screen.X, bottom), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>How far below the horizon's row, as a share of the screen's height, the sky is drawn.</summary>
    const float SkyBelowHorizon = 0.3f;

    static EngineColor Zenith(EngineColor sky) =>
        EngineColor.Lerp(sky, new EngineColor(sky.R * 0.7f, sky.G * 0.78f, sky.B * 0.92f), 0.8f);

    static Vector3 SunDirection(RenderSettings rs) =>
        rs.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(rs.SunDirection) : -Vector3.UnitY;

    static float SunHaze(RenderSettings rs) => float.IsFinite(rs.SunHaze) ? Math.Clamp(rs.SunHaze, 0f, 1f) : 0f;

    /// <summary>The sun's colour brought up to full brightness: its hue, for the haze and glow it lends the sky.</summary>
    static Vector3 SunGlow(EngineColor sun)
    {
        float top = MathF.Max(sun.R, MathF.Max(sun.G, sun.B));
        return top > 1e-4f && float.IsFinite(top) ? new Vector3(sun.R, sun.G, sun.B) / top : Vector3.One;
    }

    void SetSkyVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(skyShader, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The sky without its shader: its colour deepening overhead, fading to the fog at the horizon, and
    /// a glow of the sun's colour low over the horizon on the sun's side (the scenes look along +z).
    /// </summary>
    static void DrawGradientSky(RenderSettings rs, int h, Vector2 screen)
    {
        var skyColor = rs.SkyColor;
        var horizonColor = rs.FogEnabled ? rs.FogColor : rs.SkyColor;
        var zenith = Zenith(skyColor);
        Raylib.ClearBackground(Colors.ToRaylib(horizonColor));
        if (h <= 0) return;
        int mid = h * 11 / 20;
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, mid, Colors.ToRaylib(zenith), Colors.ToRaylib(skyColor));
        Raylib.DrawRectangleGradientV(0, mid, (int)screen.X, h - mid, Colors.ToRaylib(skyColor), Colors.ToRaylib(horizonColor));
        var sun = rs.SunDirection;
        float side = Math.Clamp(-sun.X * 1.6f, -1f, 1f);
        var warm = EngineColor.Lerp(horizonColor, new EngineColor(1f, 0.93f, 0.78f), 0.55f);
        float glowX = screen.X * (0.5f + 0.42f * side);
        Raylib.DrawCircleGradient((int)glowX, h, screen.X * 0.45f, Colors.ToRaylib(warm, 0.55f), Colors.ToRaylib(warm, 0f));
    }

    void SetFrameUniforms(RenderSettings rs, Vector3 cameraPosition)
    {
        SetVec3(locSunDirection, SunDirection(rs));
        SetVec3(locSunColor, Rgb(rs.SunColor));
        SetVec3(locSunGlow, SunGlow(rs.SunColor));
        SetFloat(locSunHaze, SunHaze(rs));
        SetVec3(locAmbient, Rgb(rs.AmbientColor));
        SetVec3(locGround, Rgb(rs.GroundAmbientColor));
        SetVec3(locViewPosition, cameraPosition);
        SetVec3(locFogColor, Rgb(rs.FogColor));
        SetVec3(locFogParams, new Vector3(rs.FogStart, rs.FogEnd, rs.FogEnabled ? 1f : 0f));
        SetFloat(locFogExponent, float.IsFinite(rs.FogExponent) ? Math.Clamp(rs.FogExponent, 0.1f, 8f) : 1f);
        lastEmission = new Vector3(-1);
        lastUnlit = -1;
        lastVertexGlow = -1;
        lastFogAmount = -1;
        lastMirrored = -1;
        lastAdded = -1;
    }

    /// <summary>
    /// See-through models in two passes: depth only first, then colour where the model's own nearest
    /// surface lies (raylib tests depth less-or-equal), blended at the renderer's opacity. Drawn at once
    /// with plain alpha, a ghost bike would show its engine through its fairing and its far wheel
    /// through the near one.
    /// </summary>
    void DrawSeeThrough(List<MeshRenderer> renderers, long frame)
    {
        // Not written to a draw recording: the benchmark's replay draws only what is solid or plain see-through.
        Rlgl.ColorMask(false, false, false, false);
        foreach (var r in renderers) DrawMesh(r.DrawnMesh ?? r.Mesh!, r.Material, r.WorldMatrix, frame);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        foreach (var r in renderers)
        {
            opacity = Math.Clamp(r.Opacity, 0f, 1f);
            DrawMesh(r.DrawnMesh ?? r.Mesh!, r.Material, r.WorldMatrix, frame);
        }
        opacity = 1f;
        Rlgl.EnableDepthMask();
    }

    // The opacity the see-through pass draws at; 1 everywhere else.
    float opacity = 1f;

    void DrawRenderer(MeshRenderer r, long frame)
    {
        // The list holds only renderers that had a mesh when it was gathered, just before.
        var mesh = r.DrawnMesh ?? r.Mesh;
        if (mesh == null) return;
        var world = r.WorldMatrix;
        Recording?.Add(mesh, r.Material, world, r.Material != null && r.Material.IsTransparent);
        DrawMesh(mesh, r.Material, world, frame);
    }

    void DrawBatch(MeshBatches.Draw b, long frame)
    {
        Recording?.Add(b.Mesh, b.Material, Matrix4x4.Identity, b.Transparent);
        DrawMesh(b.Mesh, b.Material, Matrix4x4.Identity, frame);
    }

    void DrawMesh(EngineMesh mesh, EngineMaterial? m, Matrix4x4 world, long frame)
    {
        var parts = meshes.Get(mesh, frame);
        if (parts.Length == 0 || mesh.TriangleCount == 0) return;
        Triangles += mesh.TriangleCount;

        var emission = m != null ? Rgb(m.Emission) : Vector3.Zero;
        if (emission != lastEmission) { SetVec3(locEmission, emission); lastEmission = emission; }
        float unlit = m != null && m.Unlit ? 1f : 0f;
        if (unlit != lastUnlit) { SetFloat(locUnlit, unlit); lastUnlit = unlit; }
        // Only an untextured mesh's coordinates can carry a glow; a textured one uses them for its picture.
        float vertexGlow = m != null && m.VertexGlow && m.Texture == null ? 1f : 0f;
        if (vertexGlow != lastVertexGlow) { SetFloat(locVertexGlow, vertexGlow); lastVertexGlow = vertexGlow; }
        float fogAmount = m != null && float.IsFinite(m.FogAmount) ? Math.Clamp(m.FogAmount, 0f, 1f) : 1f;
        if (fogAmount != lastFogAmount) { SetFloat(locFogAmount, fogAmount); lastFogAmount = fogAmount; }
        bool additive = m != null && m.Additive;
        float added = additive ? 1f : 0f;
        if (added != lastAdded) { SetFloat(locAdded, added); lastAdded = added; }

        material.Maps[(int)MaterialMapIndex.Diffuse].Color = Colors.ToRaylib(m?.Color ?? EngineColor.White, opacity);
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = m?.Texture != null
            ? textures.Get(m.Texture, frame)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };

        bool doubleSided = m != null && m.DoubleSided;
        // A mirroring transform turns the winding inside out: cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0f;
        float mirroredValue = mirrored ? 1f : 0f;
        if (mirroredValue != lastMirrored) { SetFloat(locMirrored, mirroredValue); lastMirrored = mirroredValue; }
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);

        var model = Matrix4x4.Transpose(world);
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // A dynamic mesh's copy has room beyond what it holds now: draw only the triangles in use. One
            // split into parts (past 65,535 corners) was split from those alone: each part keeps its own count.
            if (mesh.Dynamic && parts.Length == 1) part.TriangleCount = mesh.TriangleCount;
            Raylib.DrawMesh(part, material, model);
            DrawCalls++;
        }
        if (additive) Raylib.EndBlendMode();

        if (doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Draws frame <paramref name="index"/> of a recording again, and nothing else: the same sky, the
    /// same meshes with the same materials and matrices, in the same order, with no scene to gather.
    /// Without <paramref name="meshes"/> only the sky is drawn: what the window costs with nothing in it.
    /// </summary>
    internal void Replay(DrawRecording recording, int index, RenderSettings rs, Vector2 screen, long frame, bool meshes = true)
    {
        DrawCalls = 0;
        Triangles = 0;
        ref readonly var f = ref recording.Frame(index);
        DrawSkyTo(rs, f.Horizon, screen, f.View, f.Projection);
        if (!meshes) return;
        SetFrameUniforms(rs, f.CameraPosition);
        var saved = BeginWorld(f.Projection, f.View);
        for (int i = f.First; i < f.First + f.Count; i++)
        {
            ref readonly var d = ref recording.Draw(i);
            bool transparent = d.Transparent;
            if (transparent) Rlgl.DisableDepthMask();
            DrawMesh(d.Mesh, d.Material, d.World, frame);
            if (transparent) Rlgl.EnableDepthMask();
        }
        EndWorld(saved);
    }

    /// <summary>Flushes the 2D batch and sets the world's matrices and depth test; gives back the matrices to restore.</summary>
    static (Matrix4x4 Projection, Matrix4x4 ModelView) BeginWorld(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // raylib's matrices are column-major maths laid out row by row: the transpose of ours.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        return saved;
    }

    static void EndWorld((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    void DrawLabels(RenderSettings rs, Camera cam, Vector2 screen)
    {
        if (list.Labels.Count == 0) return;
        var viewProjection = list.View * list.Projection;
        var camPos = list.CameraPosition;
        foreach (var l in list.Labels)
        {
            var at = l.WorldPosition;
            var clip = Vector4.Transform(new Vector4(at, 1f), viewProjection);
            if (clip.W <= cam.Near || clip.W >= cam.Far) continue;
            float px = cam.PixelsPerUnit(clip.W, screen.Y) * l.Size;
            if (px < 2f) continue;
            var centre = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * screen.X, (0.5f - clip.Y / clip.W * 0.5f) * screen.Y);

            float alpha = 1f;
            if (rs.FogEnabled)
            {
                float d = Vector3.Distance(at, camPos);
                alpha = 1f - Math.Clamp((d - rs.FogStart) / MathF.Max(rs.FogEnd - rs.FogStart, 0.001f), 0f, 1f);
            }
            if (alpha <= 0.01f) continue;

            float angle = 0f;
            if (!l.FaceCamera)
            {
                var side = Vector4.Transform(new Vector4(at + l.Transform.Right * l.Size, 1f), viewProjection);
                if (side.W > cam.Near)
                {
                    var s = new Vector2((side.X / side.W * 0.5f + 0.5f) * screen.X, (0.5f - side.Y / side.W * 0.5f) * screen.Y);
                    var d = s - centre;
                    if (d.LengthSquared() > 1e-4f) angle = MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg;
                    if (MathF.Abs(angle) > 90f) angle += 180f; // never upside down
                }
            }
            DrawLabel(l, centre, px, angle, alpha);
        }
    }

    void DrawLabel(TextLabel3D l, Vector2 centre, float size, float angle, float alpha)
    {
        var extent = fonts.Measure(l.Drawn, size, l.Bold);
        float x = l.Align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => -extent.X,
            _ => -extent.X * 0.5f,
        };
        var topLeft = new Vector2(x, -extent.Y * 0.5f);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        if (angle != 0f) Rlgl.Rotatef(angle, 0, 0, 1);
        if (l.OutlineColor.A > 0f && l.OutlineWidth > 0f)
        {
            float o = MathF.Max(1f, l.OutlineWidth * size);
            var oc = Colors.ToRaylib(l.OutlineColor, alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                fonts.DrawAt(l.Drawn, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, oc, l.Bold);
            }
        }
        fonts.DrawAt(l.Drawn, topLeft, size, Colors.ToRaylib(l.Color, alpha), l.Bold);
        Rlgl.PopMatrix();
    }

    void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        meshes.Dispose();
        // Unloading the material also unloads its shader; the diffuse texture is reset so raylib's default one survives.
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(material);
        if (skyShaderLoaded) Raylib.UnloadShader(skyShader);
    }
}
