using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The splash's title sequence, posed from the video player's frame: a bike sweeps in along the road,
/// speed streaks fly past, the name and its underline appear, then the tagline, and the picture fades
/// to black just before the home screen takes over at 5 s. Everything is a function of the frame
/// number, so a frame always looks the same however it was reached.
/// </summary>
public sealed class TitleSequence : Behaviour
{
    public VideoPlayer? player;
    public Transform? bike;
    public Transform? frontWheel, rearWheel;
    public float wheelRadius = 0.33f;
    public UIRect? title;
    public Text? titleText;
    public Image? underline;
    public Text? tagline;
    public Text? skipHint;
    public Image? fade;
    public List<UIRect> streaks = new();
    public List<Image> streakImages = new();

    /// <summary>Seconds, on the video's clock.</summary>
    public const float ArriveEnd = 1.3f, TitleStart = 1.0f, TitleEnd = 1.8f, LineStart = 1.4f, LineEnd = 2.2f,
        TaglineStart = 2.1f, TaglineEnd = 2.9f, LeaveStart = 4.2f, FadeOutStart = 4.55f, FadeOutEnd = 5.0f;

    /// <summary>Where the bike starts (off screen to the left), rests, and leaves to.</summary>
    public const float StartX = -15f, RestX = -0.5f, DriftX = 0.5f, LeaveX = 22f;

    /// <summary>Reference pixels the streak field spans, and how far past the left edge a streak goes.</summary>
    const float FieldWidth = 1280f + 400f;

    Quaternion frontRest, rearRest, bikeRest;
    long posed = -1;

    protected override void OnStart()
    {
        if (frontWheel != null) frontRest = frontWheel.LocalRotation;
        if (rearWheel != null) rearRest = rearWheel.LocalRotation;
        if (bike != null) bikeRest = bike.LocalRotation;
        Pose(0);
    }

    // After every frame tick, so the player's clock for this frame has moved.
    protected override void OnLateFrame()
    {
        long f = player != null ? player.Frame : 0;
        if (f != posed) Pose(f);
    }

    static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>The bike's x at <paramref name="t"/> seconds: eases in, drifts, then bolts off.</summary>
    public static float BikeX(float t)
    {
        if (t < ArriveEnd)
        {
            float x = Math.Clamp(t / ArriveEnd, 0f, 1f);
            float ease = 1f - (1f - x) * (1f - x) * (1f - x);
            return StartX + (RestX - StartX) * ease;
        }
        if (t < LeaveStart) return RestX + (DriftX - RestX) * (t - ArriveEnd) / (LeaveStart - ArriveEnd);
        float l = (t - LeaveStart) / (FadeOutEnd - LeaveStart);
        return DriftX + (LeaveX - DriftX) * l * l;
    }

    void Pose(long frame)
    {
        posed = frame;
        double rate = player?.Clip?.FrameRate ?? 30.0;
        float t = (float)(frame / rate);

        if (bike != null)
        {
            float x = BikeX(t);
            var p = bike.LocalPosition;
            bike.LocalPosition = new Vector3(x, p.Y, p.Z);
            // Leaning a touch while it brakes into place, upright at rest.
            float lean = t < ArriveEnd ? 6f * (1f - Smooth(0.6f, ArriveEnd, t)) : 0f;
            bike.LocalRotation = bikeRest * Rotations.AngleAxis(lean, Vector3.UnitZ);
            float turn = (x - StartX) / MathF.Max(0.05f, wheelRadius) * Rotations.Rad2Deg;
            if (frontWheel != null) frontWheel.LocalRotation = frontRest * Rotations.AngleAxis(turn, Vector3.UnitX);
            if (rearWheel != null) rearWheel.LocalRotation = rearRest * Rotations.AngleAxis(turn, Vector3.UnitX);
        }

        float titleIn = Smooth(TitleStart, TitleEnd, t);
        if (titleText != null) titleText.Color = titleText.Color.WithAlpha(titleIn);
        if (title != null)
        {
            float s = 1.3f - 0.3f * titleIn;
            title.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (underline != null) underline.FillAmount = Smooth(LineStart, LineEnd, t);
        if (tagline != null) tagline.Color = tagline.Color.WithAlpha(Smooth(TaglineStart, TaglineEnd, t));
        if (skipHint != null) skipHint.Color = skipHint.Color.WithAlpha(0.7f * Smooth(0.4f, 1.0f, t));

        // Streaks run fastest while the bike is on the move and thin out while it rests.
        float rush = 1f - 0.75f * Smooth(ArriveEnd - 0.3f, ArriveEnd + 0.4f, t) + 0.75f * Smooth(LeaveStart, FadeOutStart, t);
        for (int i = 0; i < streaks.Count; i++)
        {
            var r = streaks[i];
            if (r == null) continue;
            float speed = 1400f + 260f * (i % 5);
            float phase = (i * 397f) % FieldWidth;
            float x = FieldWidth - ((phase + speed * t) % FieldWidth) - 200f;
            var a = r.AnchoredPosition;
            r.AnchoredPosition = new Vector2(x, a.Y);
            if (i < streakImages.Count && streakImages[i] != null)
                streakImages[i].Color = streakImages[i].Color.WithAlpha(Math.Clamp(rush, 0f, 1f) * (0.35f + 0.1f * (i % 4)));
        }

        if (fade != null)
        {
            float black = MathF.Max(1f - Smooth(0f, 0.45f, t), Smooth(FadeOutStart, FadeOutEnd, t));
            fade.Color = fade.Color.WithAlpha(black);
        }
    }
}
