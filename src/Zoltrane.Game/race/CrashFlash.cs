using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Race;

/// <summary>The flash at the contact: it swells and fades over <see cref="Life"/> seconds, then removes itself.</summary>
sealed class CrashFlash
{
    const float Life = 0.16f;

    readonly Runtime runtime;
    Transform? flash;
    Material? mat;

    public CrashFlash(Runtime runtime, Transform root, Vector3 at)
    {
        this.runtime = runtime;
        var f = CrashDebris.Flash(runtime, root);
        flash = f.Transform;
        mat = f.Material;
        flash.Position = at;
        flash.LocalScale = new Vector3(0.3f);
    }

    public bool Burning => flash != null;

    /// <param name="t">Seconds since the crash.</param>
    public void Update(float t)
    {
        if (flash == null) return;
        float u = t / Life;
        if (u >= 1f)
        {
            runtime.Destroy(flash.GameObject);
            flash = null;
            mat = null;
            return;
        }
        flash.LocalScale = new Vector3(0.35f + 1.6f * MathF.Sqrt(u));
        mat?.Color = mat.Color.WithAlpha(0.85f * (1f - u) * (1f - u));
    }
}
