/*
 * Fades an Image's alpha by two public flags: OnFrame steps the alpha while a flag is up and
 * lowers the flag once the end is reached, and Intro raises the fade-out flag one second after the
 * start.
 */
using System.Collections;
using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>A touch mark: faint on start, gone after a second, faded in and out on request.</summary>
public sealed class Icon_animation : Behaviour
{
    public float alpha = 0.4f;
    public bool Image_set_to_false;
    public bool Image_set_to_true;
    Image? image;

    protected override void OnStart()
    {
        image = GetComponent<Image>();
        StartTask(Intro());
    }

    IEnumerator Intro()
    {
        if (image == null) yield break;
        image.Color = image.Color.WithAlpha(alpha);
        yield return Wait.Seconds(1f);
        Image_set_to_false = true;
    }

    protected override void OnFrame()
    {
        if (image == null) return;
        float dt = Time.DeltaTime;
        if (Image_set_to_false)
        {
            var c = image.Color;
            // At 2 alpha a second, 0.4 is gone in about 0.2 s; the flag drops on the frame after
            // the last step.
            if (c.A > 0f) image.Color = c.WithAlpha(c.A - 2f * dt);
            else Image_set_to_false = false;
        }
        if (Image_set_to_true)
        {
            var c = image.Color;
            // Equality still takes a step, so the fade can end up to one step above alpha.
            if (c.A <= alpha) image.Color = c.WithAlpha(c.A + 2f * dt);
            else Image_set_to_true = false;
        }
    }
}
