/*
 * Supplies the colour for each point a canvas composites. The factories and the implicit
 * conversion from a plain colour wrap their inputs in private subclasses, and drawing code then
 * calls At with pixel centres in canvas coordinates. Both gradients only turn a point into a
 * position t, leaving GradientStop.Sample to find the surrounding stops and blend them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

/// <summary>What a shape is filled with: a colour at every point, straight (not premultiplied) alpha.</summary>
internal abstract class Paint
{
    public abstract Color At(Vector2 p);

    public static implicit operator Paint(Color c) => new Solid(c);

    public static Paint Linear(Vector2 from, Vector2 to, params GradientStop[] stops) => new LinearGradient(from, to, stops);

    /// <summary>Top-to-bottom gradient over rows <paramref name="y0"/>..<paramref name="y1"/>.</summary>
    public static Paint Vertical(float y0, float y1, params GradientStop[] stops) => new LinearGradient(new(0, y0), new(0, y1), stops);

    public static Paint Radial(Vector2 centre, float radius, params GradientStop[] stops) => new RadialGradient(centre, radius, stops);

    /// <summary>
    /// SpriteCanvas splits large areas across threads, so the delegate may run concurrently and
    /// must not depend on pixel order.
    /// </summary>
    public static Paint From(Func<Vector2, Color> at) => new Custom(at);

    sealed class Solid(Color c) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(Vector2 p) => c;
    }

    sealed class Custom(Func<Vector2, Color> at) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(Vector2 p) => at(p);
    }

    sealed class LinearGradient(Vector2 from, Vector2 to, GradientStop[] stops) : Paint
    {
        /// <summary>
        /// Dividing by the squared length makes the dot product in At run from 0 to 1: from (0,10)
        /// to (0,30) the axis is (0,0.05), so y = 15 gives 0.25. Coinciding ends give a zero axis,
        /// hence t = 0 everywhere.
        /// </summary>
        readonly Vector2 axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(Vector2 p) => GradientStop.Sample(stops, Vector2.Dot(p - from, axis));
    }

    sealed class RadialGradient(Vector2 centre, float radius, GradientStop[] stops) : Paint
    {
        /// <summary>
        /// A zero radius gives infinity, or NaN at the centre; both fall through Sample to the last
        /// stop.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(Vector2 p) => GradientStop.Sample(stops, Vector2.Distance(p, centre) / radius);
    }
}

/// <summary>A colour at position <paramref name="T"/> (0..1) along a gradient; stops are listed in order.</summary>
internal readonly record struct GradientStop(float T, Color Color)
{
    public static implicit operator GradientStop((float t, Color c) s) => new(s.t, s.c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Sample(GradientStop[] stops, float t)
    {
        // Needs at least one stop; positions before the first hold its colour.
        if (t <= stops[0].T) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            // Two stops sharing a T make a hard edge, with the earlier one winning at exactly that
            // position.
            if (t <= stops[i].T)
            {
                var a = stops[i - 1]; var b = stops[i];
                float k = (t - a.T) / MathF.Max(b.T - a.T, 1e-6f);
                return Mix(a.Color, b.Color, k);
            }
        }
        return stops[^1].Color;
    }

    // Mixes in premultiplied form, so fading a colour to clear keeps its hue instead of greying through black.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Mix(Color a, Color b, float k)
    {
        float alpha = a.A + (b.A - a.A) * k;
        if (alpha <= 0f) return Color.Clear;
        // Opaque red to clear at k = 0.5 gives alpha 0.5 and red 0.5 / 0.5 = 1.
        float r = (a.R * a.A + (b.R * b.A - a.R * a.A) * k) / alpha;
        float g = (a.G * a.A + (b.G * b.A - a.G * a.A) * k) / alpha;
        float bl = (a.B * a.A + (b.B * b.A - a.B * a.A) * k) / alpha;
        if (a.A <= 0f) { r = b.R; g = b.G; bl = b.B; }
        else if (b.A <= 0f) { r = a.R; g = a.G; bl = a.B; }
        return new Color(r, g, bl, alpha);
    }
}
