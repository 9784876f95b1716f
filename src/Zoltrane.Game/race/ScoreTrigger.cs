using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

/// <summary>A vehicle's near-miss zone: the first close pass of the rider pays, in growing combo steps.</summary>
[TriggerTag("Player")]
public sealed class ScoreTrigger : Behaviour
{
    public GameManager manager;
    public bool entered;
    public int scoreTemp;

    protected override void OnStart() => manager = Find<GameManager>();

    /// <summary>Points of a close overtake at combo step <paramref name="step"/> in a mode.</summary>
    public static int Points(int mode, int step, float riderX) => mode switch
    {
        0 or 3 or 4 => 10 * step,
        1 => riderX < -6.0f ? 20 * step : 10 * step,
        2 => 20 * step,
        _ => 0,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (entered || other.Tag != "Player" || manager == null) return;
        var gm = manager;
        gm.overtake_starting = true;
        gm.overtake_timer = 2.0f;
        gm.total_overtake++;
        gm.overtake_counter++;
        int mode = Settings.GetInt(SettingsKeys.SelectedDriveType);
        scoreTemp = Points(mode, gm.overtake_counter, other.Transform.Position.X);
        gm.total_overtake_score += scoreTemp;
        gm.AddScore(scoreTemp);
        entered = true;
        other.GameObject.GetComponent<CollisionController>()?.SpawnScoreLabel(scoreTemp);
        if (mode == 4) gm.CheckpointTime(6);
    }
}
