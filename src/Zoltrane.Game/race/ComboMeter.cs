using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

/// <summary>
/// The near-miss combo on the ride's screen, read from the conductor every frame after the ticks: while
/// the combo window is open it shows the step (bigger with each step, with a pop as it is reached), the
/// points the latest close overtake paid, and the window's time left draining as a bar. Each new step
/// plays a short blip, higher with the step, and flashes the edge of the screen on the side the vehicle
/// went by (told by its <see cref="NearMissZone"/>). It only reads the combo; the conductor keeps it.
/// </summary>
public sealed class ComboMeter : Behaviour
{
    public GameObject? root;
    public Text? stepText, pointsText;
    public Image? bar;
    public Image? leftFlash, rightFlash;
    public AudioSource? stepSource;
    public AudioClip? stepClip;
    /// <summary>The step's font size at step 1, and what each further step adds, up to <see cref="maxSize"/>.</summary>
    public float baseSize = 34f, sizePerStep = 6f, maxSize = 76f;
    /// <summary>Extra size at the moment a step is reached, gone over <see cref="popSeconds"/>.</summary>
    public float pop = 0.35f, popSeconds = 0.25f;
    public float flashAlpha = 0.85f, flashSeconds = 0.4f;
    /// <summary>Semitones above the clip for each step from the first; past the table the last holds.</summary>
    public int[] stepSemitones = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17, 19 };

    /// <summary>The combo window's length on the conductor (a close overtake sets its timer to this).</summary>
    public const float Window = 2f;

    int shownStep;
    int lastOvertakeScore;
    float popLeft;
    float flashLeft;
    int flashSide;
    int pendingSide;
    readonly string?[] stepTexts = new string?[64];

    /// <summary>The step shown, 0 while the window is closed and the meter hidden.</summary>
    public int ShownStep => shownStep;
    /// <summary>The bar's fill, the window's time left as a share of <see cref="Window"/>.</summary>
    public float BarFill => bar != null ? bar.FillAmount : 0f;
    /// <summary>The side of the latest flash (-1 left, 1 right, 0 none) and how strong it is now, 0..1.</summary>
    public int FlashSide => flashLeft > 0f ? flashSide : 0;
    public float FlashStrength => flashSeconds > 0f ? Math.Clamp(flashLeft / flashSeconds, 0f, 1f) : 0f;
    /// <summary>What the latest close overtake paid, as shown beside the step.</summary>
    public int LastPoints { get; private set; }
    /// <summary>Steps sounded so far this ride, and the pitch of the latest.</summary>
    public int StepsSounded { get; private set; }
    public float LastPitch { get; private set; } = 1f;

    protected override void OnStart()
    {
        if (root != null) root.SetActive(false);
        SetFlash(0f);
    }

    /// <summary>A vehicle's zone paid: the next step flashes the edge on this side of the screen.</summary>
    public void Passed(int side) => pendingSide = side;

    /// <summary>The pitch of step <paramref name="step"/>'s blip.</summary>
    public float PitchFor(int step)
    {
        if (stepSemitones == null || stepSemitones.Length == 0 || step < 1) return 1f;
        int s = stepSemitones[Math.Min(step, stepSemitones.Length) - 1];
        return MathF.Pow(2f, s / 12f);
    }

    /// <summary>The step's size at rest.</summary>
    public float SizeFor(int step) => MathF.Min(maxSize, baseSize + sizePerStep * MathF.Max(0, step - 1));

    protected override void OnLateFrame()
    {
        var gm = GameManager.manager;
        if (gm == null || gm.Runtime != Runtime) return;
        float dt = Time.DeltaTime;
        int step = gm.overtake_starting ? gm.overtake_counter : 0;
        // Run down first, so a step reached this frame shows its pop and flash in full.
        popLeft = MathF.Max(0f, popLeft - dt);
        flashLeft = MathF.Max(0f, flashLeft - dt);
        if (step > shownStep) Stepped(gm, step);
        shownStep = step;
        lastOvertakeScore = gm.total_overtake_score;

        bool open = step > 0;
        if (root != null && root.ActiveSelf != open) root.SetActive(open);
        if (open)
        {
            if (bar != null) bar.FillAmount = MathF.Max(0f, gm.overtake_timer) / Window;
            if (stepText != null)
            {
                stepText.Value = StepText(step);
                float p = popSeconds > 0f ? popLeft / popSeconds : 0f;
                stepText.FontSize = SizeFor(step) * (1f + pop * p * p);
            }
        }
        else if (bar != null) bar.FillAmount = 0f;
        SetFlash(FlashStrength);
        if (stepSource != null) stepSource.Volume = Settings.GetFloat(SettingsKeys.SoundManager);
    }

    void Stepped(GameManager gm, int step)
    {
        LastPoints = gm.total_overtake_score - lastOvertakeScore;
        if (pointsText != null) pointsText.Value = LastPoints > 0 ? "+" + LastPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        popLeft = popSeconds;
        if (pendingSide != 0)
        {
            flashSide = pendingSide;
            flashLeft = flashSeconds;
            pendingSide = 0;
        }
        LastPitch = PitchFor(step);
        StepsSounded++;
        if (stepSource != null && stepClip != null)
        {
            stepSource.Pitch = LastPitch;
            stepSource.PlayOneShot(stepClip);
        }
    }

    string StepText(int step)
    {
        if ((uint)step >= (uint)stepTexts.Length) return "x" + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return stepTexts[step] ??= "x" + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetFlash(float strength)
    {
        var lit = flashLeft > 0f ? flashSide : 0;
        Fade(leftFlash, lit < 0 ? strength : 0f);
        Fade(rightFlash, lit > 0 ? strength : 0f);
    }

    void Fade(Image? image, float strength)
    {
        if (image == null) return;
        var c = image.Color;
        // Eased out: bright at once, then quickly dimmer.
        image.Color = c with { A = flashAlpha * strength * strength };
        image.Enabled = strength > 0f;
    }
}
