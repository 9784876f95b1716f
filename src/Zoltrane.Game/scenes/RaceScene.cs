using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The race (scene 2): the conductor with its HUD and panels, the input system with its six control
/// sets and the ride's sounds, the traffic spawner with four lanes and the traffic already on them
/// (<see cref="OpeningTraffic"/>), the theme changer, the first road
/// segment under the bike's start, the shared sound player, and the sky.
/// </summary>
public static partial class RaceScene
{
    // The first segment starts just behind the bike so that its chaining zone is reached at once.
    public const float FirstSegmentZ = -680f;

    // Traffic: how far ahead vehicles appear (in the fog, before the road ends 360 ahead at the least),
    // and how often: a wait drawn between the lower bound and the upper bound - speed / 100 seconds, the
    // bounds chosen by which way the mode's traffic rides (SpawnBounds). Each upper bound stays above
    // zero up to a speed of 305, beyond the fastest bike's 300, so no wait is ever zero.
    //
    // What the bounds can reach: a wait whose two ends both stay above zero at 300 is at least 1.5 s wide
    // at 150 (the upper bound above 3.0 less 1.5), so its mean there is at least 0.75 s, whatever the
    // bounds. Vehicles ahead = spawns a second × seconds each spends in the 250 units ahead: about
    // 250 / (150 - 90) = 4.2 s for traffic riding our way at 150, but 250 / (150 + 90) = 1.04 s for
    // oncoming traffic. So at 150 traffic our way tops out near 5 vehicles, two-way near 3.5, all oncoming
    // near 1.5; the 4 wanted in every mode takes a mean wait of about 0.25 s all oncoming, out of reach
    // while waits stay above zero at 300. The two modes with oncoming lanes take the shortest waits the
    // rule leaves (still far below 14 vehicles at 300).
    // Vehicles within 250 units ahead, bike held at speed (feel benchmark, seven seeds):
    //   speed              100   150   200   250   300
    //   with the bike      8.9   4.7   3.5   3.7   6.5   (modes 0, 3, 4; traffic at 75-105)
    //   two way            6.2   3.5   2.7   3.0   6.2
    //   all oncoming       1.5   1.5   1.7   2.5   6.0
    // Traffic riding our way dips between 150 and 250: a vehicle stays in the window
    // 250 / (bike speed - its speed) seconds, which shrinks faster than the mean wait can while every
    // wait stays above zero at 300, so no pair of bounds gives a rise all the way. (Bounds of 0.3 and
    // 2.0 s drew waits of zero or less from 170 on: a vehicle nearly every frame, a wall at 300.)
    public const float SpawnAhead = 350f;
    /// <summary>
    /// Vehicles of each kind built before the ride: at the top speed of the fastest bike the spawner
    /// keeps up to 17 of a kind on the road at once in mode 0 and 19 in mode 1 (it takes the kinds in
    /// turn; measured over ten minutes at the traffic's present density), so 24 leave a margin; one more
    /// than were built costs its frame a new vehicle (about 10 KB). Segments: up to three of a template
    /// are alive at once at that speed.
    /// </summary>
    public const int PreparedVehiclesPerKind = 24, PreparedSegmentsPerKind = 3;
    public const float MinSpawnTime = 0.05f;
    public const float MaxSpawnTime = 3.1f;
    /// <summary>The shortest waits with both ends above zero up to 305: for modes with oncoming lanes, whose vehicles pass quickly.</summary>
    public const float MinSpawnTimeOncoming = 0.02f, MaxSpawnTimeOncoming = 3.06f;

    /// <summary>The spawner's wait bounds for a mode's traffic.</summary>
    public static (float min, float max) SpawnBounds(Content.TrafficFlow traffic) => traffic switch
    {
        Content.TrafficFlow.TwoWay or Content.TrafficFlow.Oncoming => (MinSpawnTimeOncoming, MaxSpawnTimeOncoming),
        _ => (MinSpawnTime, MaxSpawnTime),
    };

    public static void Build(Runtime rt)
    {
        // Before anything of the ride draws a random number: the ride's own seed (a daily ride's or a fixed
        // course's, else a fresh one), and with it the ride's recording.
        var courseSeed = RideSeed.Apply(rt);
        Replays.RideRecorder.Of(rt).BeginRide(courseSeed);
        var theme = RoadTemplates.ThemeOf(rt, rt.Settings.GetInt(SettingsKeys.Scenemanager));
        theme.Sky.ApplyTo(rt.Rendering);
        SharedObjects.EnsureAudioManager(rt);

        // The first segment is a scene object: the theme changer dresses it, later ones follow the theme themselves.
        var first = RoadTemplates.Build(rt, 0, checkpoint: false, addTrigger: true);
        first.Transform.Position = new Vector3(0f, 0f, FirstSegmentZ);

        var themes = Content.ContentTables.Of(rt).Themes;
        var changer = rt.CreateObject("level_UI_changer");
        changer.AddComponent<level_UI_changer>(c =>
        {
            c.side1 = Parts.Find(first, "side1");
            c.side2 = Parts.Find(first, "side2");
            c.Road = first;
            c.sides = themes.Select(t => t.VergeMaterial).ToArray();
            c.roads = themes.Select(t => t.RoadMaterial).ToArray();
            // The changer's named pairs are the first three rows.
            c.jungle = c.sides[0]; c.jungle_road = c.roads[0];
            if (themes.Count > 1) { c.desert = c.sides[1]; c.desert_road = c.roads[1]; }
            if (themes.Count > 2) { c.snow = c.sides[2]; c.snow_road = c.roads[2]; }
        });

        // The traffic's listener, before the first vehicle: every vehicle's sound registers with it.
        rt.CreateObject(nameof(TrafficHearing)).AddComponent<TrafficHearing>();

        var spawnerGo = rt.CreateObject("VehicleSpawner");
        spawnerGo.Transform.Position = new Vector3(0f, 0f, GameManager.BikeStart.Z + SpawnAhead);
        var lanes = new Transform[Content.RoadLayout.Lanes.Count];
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = rt.CreateObject("Lane" + i, spawnerGo.Transform);
            lane.Transform.LocalPosition = new Vector3(Content.RoadLayout.Lanes[i].X, 0f, 0f);
            lanes[i] = lane.Transform;
        }
        var vehicles = new List<Template?>();
        foreach (var kind in TrafficTemplates.Kinds) vehicles.Add(rt.Templates.Load(TrafficTemplates.PathOf(kind)));
        var templates = vehicles.OfType<Template>().ToArray();
        var (minWait, maxWait) = SpawnBounds(Content.ContentTables.Of(rt).Modes.Of(rt.Settings.GetInt(SettingsKeys.SelectedDriveType)).Traffic);
        spawnerGo.AddComponent<VehicleSpawner>(s =>
        {
            s.Lines = lanes;
            s.vehicles = templates;
            s.minSpwanTime = minWait;
            s.maxSpawnTime = maxWait;
            s.DistanceFromPlayer = SpawnAhead;
            s.isActive = true;
        });
        // Vehicles and segments are reused once destroyed; the ones a ride needs at once are built now,
        // so the first of them on the road cost a frame no more than the later ones.
        if (Content.ContentTables.Of(rt).Modes.Of(rt.Settings.GetInt(SettingsKeys.SelectedDriveType)).Traffic != Content.TrafficFlow.None)
            foreach (var t in templates) rt.Prepare(t, PreparedVehiclesPerKind);
        for (int i = 0; i < RoadTemplates.TemplateCount; i++) rt.Prepare(rt.Templates.Load(RoadTemplates.PathPrefix + i), PreparedSegmentsPerKind);

        // Traffic already under way when the ride begins, so the road ahead is not empty while the
        // spawner's first vehicles are still far ahead.
        OpeningTraffic.Place(rt, lanes, templates, rt.Settings.GetInt(SettingsKeys.SelectedDriveType),
            GameManager.BikeStart.Z, OpeningTraffic.StandingSeconds());

        var input = BuildInputSystem(rt);
        var canvas = BuildCanvas(rt);
        var hud = BuildHud(rt, canvas, input);
        var controls = BuildControlSets(rt, hud.ControlsParent, input);
        input.controlsParent = hud.ControlsParent;
        input.inputcontrols = controls;

        var conductor = rt.CreateObject("GameManager");
        var manager = conductor.AddComponent<GameManager>(g =>
        {
            for (int i = 0; i < RoadTemplates.TemplateCount; i++)
                if (rt.Templates.Load(RoadTemplates.PathPrefix + i) is { } segment) g.roadTemplates.Add(segment);
            hud.Wire(g);
        });
        conductor.AddComponent<WindowLeave>(w => w.ride = manager);
        manager.progress = conductor.AddComponent<RideProgress>(p => { p.manager = manager; hud.Progress?.Wire(p); });

        ReplayPanels.BuildViewer(rt);

        // A ride on a fixed course records its path, and meets the best one kept as a ghost.
        if (courseSeed is int course)
            rt.CreateObject(nameof(GhostRun)).AddComponent<GhostRun>(g =>
            {
                g.seed = course;
                g.mode = rt.Settings.GetInt(SettingsKeys.SelectedDriveType);
                g.theme = rt.Settings.GetInt(SettingsKeys.Scenemanager);
                g.day = rt.App.UtcToday;
            });
    }

    static InputSystem BuildInputSystem(Runtime rt)
    {
        var go = rt.CreateObject("InputSystem");
        var sounds = Assets.Sounds.SoundBank.Shared;
        AudioSource Source(string name, AudioClip? clip, bool loop)
        {
            var child = rt.CreateObject(name, go.Transform);
            // Silent until the input system's start gives each its volume from the settings: the music
            // plays from its creation, and a frame of it at full volume would be a burst.
            return child.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = loop; a.Volume = 0f; });
        }
        var input = go.AddComponent<InputSystem>(s =>
        {
            // The preset scheme, read by the lean behaviours on their start: tilt, so every lean is visible.
            s.steerMode = SteerMode.Accelerometer;
            s.throttleMode = ThrottleMode.Auto;
            s.start_car1 = sounds.EngineStart(1); s.start_car2 = sounds.EngineStart(2); s.start_car3 = sounds.EngineStart(3);
            s.Engine_sound1 = sounds.EngineRunning(1); s.Engine_sound2 = sounds.EngineRunning(2); s.Engine_sound3 = sounds.EngineRunning(3);
        });
        input.hornSource = Source("hornSource", sounds.Horn, loop: true);
        input.audioSourceTime = Source("audioSourceTime", sounds.CountdownWarning, loop: false);
        input.BgmusicSource = Source("BgmusicSource", sounds.RaceMusic, loop: true);
        input.Acceleration_audio = Source("Acceleration_audio", sounds.Throttle, loop: true);
        input.break_audio = Source("break_audio", sounds.Brake, loop: true);
        input.Engine_audio = Source("Engine_audio", null, loop: true);
        input.Gameover_audio = Source("Gameover_audio", sounds.ResultsSting, loop: false);
        input.BgmusicSource.PlayOnCreate = true;
        return input;
    }
}
