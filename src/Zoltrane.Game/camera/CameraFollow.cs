using System.Collections;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Places the bike's camera rig at the stored distance preset, glides between presets, and either
/// follows the bike sideways (dynamic) or holds over the road's centre line (static).
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public float zOffset = -15f;
    public bool started;
    public bool is_lerp;
    public Vector3 selected_pos;

    const float GlideSpeed = 75f;

    /// <summary>Height of a zoom preset (its distance is the same, behind); null for an unknown preset.</summary>
    public static float? PresetHeight(int zoom) => zoom switch { 0 => 15f, 1 => 25f, 2 => 35f, _ => null };

    protected override void OnStart() => StartTask(Place());

    IEnumerator Place()
    {
        if (PresetHeight(Settings.GetInt(SettingsKeys.Cam_Zoom)) is float h)
        {
            zOffset = -h;
            Transform.Position = new Vector3(0f, h, zOffset);
            Transform.LocalPosition = new Vector3(0f, h, zOffset);
        }
        yield return Wait.EndOfFrame;
        started = true;
    }

    /// <summary>Applies the stored angle mode and starts a glide to the stored distance preset.</summary>
    public void camera_angle()
    {
        if (Settings.GetInt(SettingsKeys.Cam_Angle) == 1)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(0f, p.Y, p.Z);
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(0f, lp.Y, lp.Z);
        }
        if (PresetHeight(Settings.GetInt(SettingsKeys.Cam_Zoom)) is not float h) return;
        selected_pos = new Vector3(Transform.LocalPosition.X, h, -h);
        is_lerp = true;
    }

    /// <summary>Steps to the next distance preset (2 wraps to 0), stores it and applies it.</summary>
    public void camera_follow()
    {
        int next = Settings.GetInt(SettingsKeys.Cam_Zoom) + 1;
        if (next == 3) next = 0;
        Settings.SetInt(SettingsKeys.Cam_Zoom, next);
        camera_angle();
    }

    protected override void OnFrame()
    {
        if (!started) return;
        float step = GlideSpeed * Time.DeltaTime;
        int angle = Settings.GetInt(SettingsKeys.Cam_Angle);
        var t = Transform;
        if (is_lerp)
        {
            if (t.LocalPosition.Y == selected_pos.Y) { is_lerp = false; return; }
            if (angle != 0) t.LocalPosition = Rotations.MoveTowards(t.LocalPosition, selected_pos, step);
            else
            {
                t.LocalPosition = Rotations.MoveTowards(t.LocalPosition, new Vector3(0f, selected_pos.Y, selected_pos.Z), step);
                var p = t.Position;
                t.Position = Rotations.MoveTowards(p, new Vector3(0f, p.Y, p.Z), step);
            }
        }
        else if (angle == 0)
        {
            var p = t.Position;
            t.Position = new Vector3(0f, p.Y, p.Z);
        }
    }
}
