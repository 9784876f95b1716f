using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>Lays its shown children out top to bottom, so a hidden row leaves no gap.</summary>
public sealed class RowStack : Behaviour
{
    public float rowHeight = 52f;
    /// <summary>Room above the first shown row.</summary>
    public float top;

    protected override void OnLateFrame()
    {
        float y = top;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UIRect>();
            if (rect == null) continue;
            var p = rect.AnchoredPosition;
            if (p.Y != y) rect.AnchoredPosition = new Vector2(p.X, y);
            y += rowHeight;
        }
    }
}
