using Raylib_cs;
using Sprite = Zoltrane.Engine.Sprite;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// Textures for engine sprites: uploaded the first time a sprite is drawn, updated in place when its
/// version changes, freed on a sweep once the sprite has been collected or long unused.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry : GpuCopy<Sprite>
    {
        public int Version;
        public Texture2D Texture;
    }

    readonly GpuCopies<Sprite, Entry> entries = new(Free);

    public int Count => entries.Count;

    public Texture2D Get(Sprite sprite, long frame)
    {
        if (!entries.TryGet(sprite.Id, out var e))
        {
            e = new Entry { Owner = new WeakReference<Sprite>(sprite), Version = int.MinValue };
            entries.Add(sprite.Id, e);
        }
        if (e.Texture.Id == 0)
        {
            e.Texture = Load(sprite);
            e.Version = sprite.Version;
        }
        else if (e.Version != sprite.Version)
        {
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
            if (sprite.Repeat) Raylib.GenTextureMipmaps(ref e.Texture);
            e.Version = sprite.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    public void Sweep(long frame) => entries.Sweep(frame);

    public void Dispose() => entries.Clear();

    static void Free(Entry e)
    {
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
    }

    static Texture2D Load(Sprite sprite)
    {
        uint id;
        fixed (byte* p = sprite.Pixels)
            id = Rlgl.LoadTexture(p, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A tiled surface seen at a grazing angle shimmers without mipmaps; the nearest level is
        // enough (half the texel reads of blending two levels, which a software renderer feels).
        if (sprite.Repeat) Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, sprite.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }
}
