using System.Numerics;
using Raylib_cs;
using Zoltrane.Engine;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// Draws the UI's draw list over the 3D picture, in order: flat rectangles, sprites (whole, or filled
/// horizontally from the left, vertically from the bottom, or radially clockwise from the top),
/// text, each optionally turned about its centre and clipped to a rectangle.
/// </summary>
sealed class UIRenderer
{
    const int RadialSteps = 48;

    readonly TextureCache textures;
    readonly FontSet fonts;
    RectF? activeClip;

    public UIRenderer(TextureCache textures, FontSet fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public int Drawn { get; private set; }

    public void Draw(IReadOnlyList<UIDrawCommand> commands, long frame)
    {
        Drawn = 0;
        if (commands == null || commands.Count == 0) return;
        // Turned and radial shapes may wind either way; nothing in the UI needs culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            SetClip(c.Clip);
            if (c.Rect.Width <= 0 || c.Rect.Height <= 0) continue;
            bool turned = c.Rotation != 0f;
            if (turned)
            {
                // Turn about the rect centre; the shapes are then drawn around the origin.
                var centre = c.Rect.Center;
                Rlgl.PushMatrix();
                Rlgl.Translatef(centre.X, centre.Y, 0);
                Rlgl.Rotatef(c.Rotation, 0, 0, 1);
                c.Rect = new RectF(-c.Rect.Width / 2, -c.Rect.Height / 2, c.Rect.Width, c.Rect.Height);
            }
            switch (c.Kind)
            {
                case UIDrawKind.Rect: DrawRect(c.Rect, c.Color); break;
                case UIDrawKind.Image: DrawImage(c, frame); break;
                case UIDrawKind.Text when c.Text != null: fonts.Draw(c.Text, c.Rect, c.FontSize, c.Color, c.Align, c.Bold); break;
            }
            if (turned) Rlgl.PopMatrix();
            Drawn++;
        }
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void SetClip(RectF? clip)
    {
        if (clip == activeClip) return;
        if (activeClip != null) Raylib.EndScissorMode();
        activeClip = clip;
        if (clip is RectF r)
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    static void DrawRect(RectF r, Zoltrane.Engine.Color color)
    {
        if (color.A <= 0f) return;
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Colors.ToRaylib(color));
    }

    void DrawImage(in UIDrawCommand c, long frame)
    {
        if (c.Color.A <= 0f) return;
        float fill = c.FillMethod == FillMethod.None ? 1f : Math.Clamp(c.Fill, 0f, 1f);
        if (fill <= 0f) return;
        var r = c.Rect;
        if (c.Sprite == null && c.FillMethod != FillMethod.Radial)
        {
            DrawRect(Filled(r, c.FillMethod, fill), c.Color);
            return;
        }
        var tex = c.Sprite != null ? textures.Get(c.Sprite, frame) : WhiteTexture();
        var tint = Colors.ToRaylib(c.Color);
        if (c.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(tex, r, fill, tint);
            return;
        }
        float w = tex.Width, h = tex.Height;
        var source = c.FillMethod switch
        {
            FillMethod.Horizontal => new Rectangle(0, 0, w * fill, h),
            FillMethod.Vertical => new Rectangle(0, h * (1 - fill), w, h * fill),
            _ => new Rectangle(0, 0, w, h),
        };
        var dest = Filled(r, c.FillMethod, fill);
        Raylib.DrawTexturePro(tex, source, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, tint);
    }

    static RectF Filled(RectF r, FillMethod method, float fill) => method switch
    {
        FillMethod.Horizontal => r with { Width = r.Width * fill },
        FillMethod.Vertical => new RectF(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
        _ => r,
    };

    /// <summary>A pie of the image from twelve o'clock clockwise, reaching the rect's edges so a full fill covers it all.</summary>
    static void DrawRadial(Texture2D tex, RectF r, float fill, Raylib_cs.Color tint)
    {
        var centre = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        float end = fill * MathF.Tau;
        // Quads, as raylib draws its own textured shapes: a change of the batch's draw mode would drop
        // the texture set for it (and for the next image). Each slice is a quad with a doubled corner.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(0f, hw, hh);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(end * i / steps, hw, hh);
            Vertex(centre, Vector2.Zero, hw, hh);
            Vertex(centre, next, hw, hh);
            Vertex(centre, prev, hw, hh);
            Vertex(centre, prev, hw, hh);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 centre, Vector2 offset, float hw, float hh)
    {
        Rlgl.TexCoord2f(0.5f + offset.X / (2 * hw), 0.5f + offset.Y / (2 * hh));
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rect.</summary>
    static Vector2 Edge(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    static Texture2D WhiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
