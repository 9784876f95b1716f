using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Race;

/// <summary>A vehicle's near-miss zone: the first close pass of the rider pays, in growing combo steps.</summary>
[TriggerTag("Player")]
public sealed class ScoreTrigger : Behaviour
{
    public GameManager? manager;
    public bool entered;
    public int scoreTemp;

    protected override void OnStart() => manager = Find<GameManager>();

    /// <summary>Points of a close overtake at combo step <paramref name="step"/> in a mode.</summary>
    public static int Points(RowTable<Mode> modes, int mode, int step, float riderX) => modes.Of(mode).Points(step, riderX);

    protected override void OnTriggerEnter(Collider other)
    {
        if (entered || other.Tag != "Player" || manager == null) return;
        var gm = manager;
        gm.overtake_starting = true;
        gm.overtake_timer = 2.0f;
        gm.total_overtake++;
        gm.overtake_counter++;
        int mode = Settings.GetInt(SettingsKeys.SelectedDriveType);
        var modes = ContentTables.Of(Runtime).Modes;
        scoreTemp = Points(modes, mode, gm.overtake_counter, other.Transform.Position.X);
        gm.total_overtake_score += scoreTemp;
        gm.AddScore(scoreTemp);
        entered = true;
        other.GameObject.GetComponent<CollisionController>()?.SpawnScoreLabel(scoreTemp);
        int clock = modes.Of(mode).OvertakeSetsClock;
        if (clock > 0) gm.CheckpointTime(clock);
    }
}
