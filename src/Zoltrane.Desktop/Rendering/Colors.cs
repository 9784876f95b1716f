/*
 * Converts engine colours with float channels to raylib's byte colours, rounding and clamping, so
 * 0.5 gives 128 and 1.2 gives 255.
 */
using EngineColor = Zoltrane.Engine.Color;

namespace Zoltrane.Desktop.Rendering;

static class Colors
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
