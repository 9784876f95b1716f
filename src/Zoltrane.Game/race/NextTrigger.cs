using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Race;

/// <summary>
/// The road's zone that chains the next segment ahead when the bike enters it; in the checkpoint
/// time trial some of these zones are checkpoints that score and refill the countdown.
/// </summary>
[TriggerTag("Player")]
public sealed class NextTrigger : Behaviour
{
    public Transform? root;
    public GameManager? gameManager;
    public int chechpointTime = 31;
    public bool is_collectable;
    public bool is_scoreable;

    /// <summary>Segments overlap by this much, so no seam shows.</summary>
    public const float Overlap = 5f;

    int Mode => Settings.GetInt(SettingsKeys.SelectedDriveType);

    protected override void OnStart()
    {
        gameManager = Find<GameManager>();
        if (!ContentTables.Of(Runtime).Modes.Of(Mode).Checkpoints && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameManager is not { } gm) return;
        int n = gm.roadTemplates.Count;
        if (gm.roadIndex < n) gm.roadIndex++;
        if (gm.roadIndex >= n) gm.roadIndex = 0;

        if (ContentTables.Of(Runtime).Modes.Of(Mode).Checkpoints && is_collectable && !is_scoreable)
        {
            gm.check_point_count++;
            gm.AddScore(10);
            other.GameObject.GetComponent<CollisionController>()?.SpawnScoreLabel(10);
            gm.CheckpointTime(chechpointTime);
            is_scoreable = true;
        }

        if (n == 0)
        {
            Log.Error("NextTrigger: the race has no road segment templates; the road ends here.");
            return;
        }
        if (root == null) return;
        var renderer = root.GetComponent<MeshRenderer>();
        float length = renderer != null ? renderer.WorldBounds.Size.Z : 0f;
        var p = root.Position;
        Instantiate(gm.roadTemplates[gm.roadIndex], new Vector3(p.X, p.Y, p.Z + length - Overlap), root.Rotation);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player" && is_scoreable) is_scoreable = false;
    }
}
