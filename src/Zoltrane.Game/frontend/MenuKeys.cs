using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// A keyboard and gamepad cursor over a screen's cards: arrows, WASD or the d-pad move a highlight,
/// Enter, Space or the pad's A presses the highlighted card, the mouse moves the highlight to the card
/// under it. The cursor starts on the card the store's <see cref="initialKey"/> names (the last choice) each time the
/// screen opens, and ignores the frame in which it opened, so the key that opened it does not also
/// choose on it. While a modal panel lies over the screen, the cursor is still.
/// </summary>
public sealed class CardFocus : Behaviour
{
    public List<Button?> cards = new();
    /// <summary>One highlight per card, shown on the focused one.</summary>
    public List<GameObject> highlights = new();
    public int columns = 3;
    /// <summary>The settings key holding the last choice; the cursor starts there.</summary>
    public string? initialKey;
    /// <summary>Where the cursor starts when the last choice is not simply a stored card number (the daily row); overrides <see cref="initialKey"/>.</summary>
    public Func<SettingsStore, int>? initialCard;

    public int Focus { get; private set; }
    long openedFrame = -1;

    protected override void OnEnabled()
    {
        openedFrame = Time.FrameCount;
        int first = initialCard != null ? initialCard(Settings) : initialKey != null ? Settings.GetInt(initialKey) : 0;
        SetFocus(Math.Clamp(first, 0, Math.Max(0, cards.Count - 1)));
    }

    void SetFocus(int index)
    {
        Focus = index;
        for (int i = 0; i < highlights.Count; i++) highlights[i]?.SetActive(i == index);
    }

    protected override void OnFrame()
    {
        if (cards.Count == 0 || Time.FrameCount == openedFrame) return;
        if (Runtime.UI.IsBlocked(GameObject)) return;

        var input = Input;
        if (input.MouseDelta != System.Numerics.Vector2.Zero)
        {
            for (int i = 0; i < cards.Count; i++)
            {
                var rect = cards[i]?.GetComponent<UIRect>();
                if (rect != null && i != Focus && rect.ContainsScreenPoint(input.MousePosition)) { SetFocus(i); break; }
            }
        }

        var bindings = Bindings.Of(Runtime);
        int move = 0;
        if (Pressed(bindings.MenuLeft, input)) move = -1;
        else if (Pressed(bindings.MenuRight, input)) move = 1;
        else if (Pressed(bindings.MenuUp, input)) move = -columns;
        else if (Pressed(bindings.MenuDown, input)) move = columns;
        if (move != 0)
        {
            int next = Focus + move;
            if (next >= 0 && next < cards.Count) SetFocus(next);
        }

        if (Pressed(bindings.Go, input))
            cards[Focus]?.Click();
    }

    static bool Pressed(ActionBinding b, Input input) => b.AnyKeyDown(input) || b.AnyButtonDown(input);
}

/// <summary>
/// Keeps a chosen card of a scrolling strip in sight. A card chosen by its key may lie scrolled out
/// of view, so its mark would show nowhere: the strip then moves to the page (one strip width of
/// content) that holds the card. A card already wholly in view leaves the strip where it is.
/// </summary>
public static class StripReveal
{
    public static void Reveal(ScrollStrip? strip, UIRect? card)
    {
        if (strip == null || card == null || !Component.Alive(strip.Content)) return;
        var view = strip.GetComponent<UIRect>();
        if (view == null) return;
        RectF v = view.Rect, c = strip.Content.Rect, k = card.Rect;
        if (v.Width <= 0f || (k.X >= v.X && k.Right <= v.Right)) return;

        float left = k.X - c.X, right = left + k.Width;
        float wanted = -MathF.Floor(left / v.Width) * v.Width;
        // A card across a page boundary is brought in by its right edge instead.
        if (right + wanted > v.Width) wanted = v.Width - right;
        wanted = Math.Clamp(wanted, -strip.ScrollRange, 0f);
        float dx = wanted - (c.X - v.X);
        var p = strip.Content.AnchoredPosition;
        strip.Content.AnchoredPosition = new System.Numerics.Vector2(p.X + dx, p.Y);
    }
}
