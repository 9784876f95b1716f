using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The splash (scene 0): a six-second title sequence at 30 frames per second, drawn by our own
/// renderer: a superbike sweeps in along a night road through speed streaks, the name and the
/// tagline appear, and at 5 s the home scene takes over. The shared sound player starts here.
/// </summary>
public static class SplashScene
{
    public const double FrameRate = 30;
    public const double Seconds = 6;
    /// <summary>The bike that opens the game: the top of the line-up.</summary>
    public const int ShowcaseBike = 31;

    public const string Title = "ZOLTRANE";
    public const string Tagline = "Thread the traffic. Own the road.";

    // Camera beside the road, looking across it; the bike rides along +x (left to right on screen).
    static readonly Vector3 CameraPosition = new(0f, 1.2f, -9f);
    // Aimed above the bike, so it rides in the lower half under the title.
    static readonly Vector3 CameraTarget = new(0f, 1.9f, 0f);
    const float CameraFieldOfView = 34f;
    const float RoadWidth = 7f, RoadLength = 90f;

    static readonly Color Asphalt = Color.Hex("#23262D");
    static readonly Color Verge = Color.Hex("#121419");
    static readonly Color Paint = Color.Hex("#E8E2D0");

    // Streaks: rows of thin light lines over the road band (reference pixels).
    static readonly float[] StreakRows = { 318, 352, 381, 409, 436, 462, 488, 512, 538, 566, 594, 622 };

    public static void Build(Runtime rt)
    {
        rt.Rendering.SetSkyAndFog(Color.Hex("#0B0E16"), Color.Hex("#262135"), new Color(0.38f, 0.4f, 0.5f), new Color(1f, 0.86f, 0.72f),
            fogStart: 10f, fogEnd: 38f);
        SharedObjects.EnsureAudioManager(rt);

        var cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Zoltrane.Engine.Camera>(c => { c.FieldOfView = CameraFieldOfView; c.Near = 0.2f; c.Far = 120f; });

        BuildRoad(rt);
        var bikeRoot = rt.CreateObject("Bike");
        bikeRoot.Transform.LocalPosition = new Vector3(TitleSequence.StartX, BikeModels.RideHeight, 0f);
        // A quarter turn: the bike faces +x and rides across the screen.
        bikeRoot.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var parts = BikeModels.Build(rt, ShowcaseBike, bikeRoot.Transform);

        var canvas = UiKit.Canvas(rt, "Canvas");
        var streaks = new List<UIRect>();
        var streakImages = new List<Image>();
        for (int i = 0; i < StreakRows.Length; i++)
        {
            float length = 160f + 70f * (i * 7 % 5);
            var s = Element(rt, "Streak" + i, canvas, new Vector2(0f, 0f), new Vector2(0f, StreakRows[i]), new Vector2(length, 3f + i % 3));
            streakImages.Add(Picture(s, UISprites.Pill, Ink.WithAlpha(0f)));
            streaks.Add(Parts.Of<UIRect>(s));
        }

        var title = Element(rt, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(980f, 150f));
        var titleText = title.AddComponent<Text>(t => { t.Value = Title; t.FontSize = 128f; t.Bold = true; t.Color = Accent.WithAlpha(0f); t.BestFit = true; });
        var line = Element(rt, "Underline", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(560f, 8f));
        var underline = Picture(line, UISprites.ProgressBarFill, Accent);
        underline.FillMethod = FillMethod.Horizontal;
        underline.FillAmount = 0f;
        var tagline = Label(rt, "Tagline", canvas, Tagline, new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(900f, 46f), 30f, Ink.WithAlpha(0f));
        var skip = Label(rt, "SkipHint", canvas, Bindings.Of(rt).SkipHelp(), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(520f, 30f), SmallSize, InkDim.WithAlpha(0f));
        var fadeGo = UiKit.Fill(rt, "Fade", canvas);
        var fade = Picture(fadeGo, null, Color.Black);

        var video = rt.CreateObject("Video");
        var player = video.AddComponent<VideoPlayer>(v => { v.Clip = VideoClip.OfLength("title sequence", FrameRate, Seconds); v.PlayOnStart = true; });
        video.AddComponent<TitleSequence>(s =>
        {
            s.player = player;
            s.bike = bikeRoot.Transform;
            s.frontWheel = parts.FrontWheel;
            s.rearWheel = parts.RearWheel;
            s.wheelRadius = parts.WheelRadius;
            s.title = title.GetComponent<UIRect>();
            s.titleText = titleText;
            s.underline = underline;
            s.tagline = tagline;
            s.skipHint = skip;
            s.fade = fade;
            s.streaks.AddRange(streaks);
            s.streakImages.AddRange(streakImages);
        });

        var conductor = rt.CreateObject("splash");
        conductor.AddComponent<splash>(s => s.player = player);
    }

    static void BuildRoad(Runtime rt)
    {
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Plane(RoadLength, 60f, Verge); m.Material = new Material(Color.White, "splash_ground"); });
        ground.Transform.LocalPosition = new Vector3(0f, -0.01f, 20f);

        var road = new MeshBuilder().AddPlane(Vector3.Zero, RoadLength, RoadWidth, Asphalt);
        // Lane dashes and the two edge lines, a hair above the asphalt.
        for (float x = -RoadLength / 2; x < RoadLength / 2; x += 4f)
        {
            road.AddBox(new Vector3(x, 0.005f, -1.3f), new Vector3(2f, 0.01f, 0.12f), Paint);
            road.AddBox(new Vector3(x + 2f, 0.005f, 1.3f), new Vector3(2f, 0.01f, 0.12f), Paint);
        }
        road.AddBox(new Vector3(0f, 0.005f, -RoadWidth / 2 + 0.2f), new Vector3(RoadLength, 0.01f, 0.14f), Paint);
        road.AddBox(new Vector3(0f, 0.005f, RoadWidth / 2 - 0.2f), new Vector3(RoadLength, 0.01f, 0.14f), Paint);
        var go = rt.CreateObject("Road");
        go.AddComponent<MeshRenderer>(m => { m.Mesh = road.ToMesh("splash_road"); m.Material = new Material(Color.White, "splash_road"); });

        // Street lamps along the far side: glowing heads on thin posts.
        var lamps = new MeshBuilder();
        // Posts stand either side of the middle, never behind the title.
        for (float x = -37f; x <= 40f; x += 14f)
            lamps.AddBox(new Vector3(x, 2.2f, RoadWidth / 2 + 1.4f), new Vector3(0.12f, 4.4f, 0.12f), Color.Hex("#3A3F4A"));
        var posts = rt.CreateObject("LampPosts");
        posts.AddComponent<MeshRenderer>(m => { m.Mesh = lamps.ToMesh("splash_posts"); m.Material = new Material(Color.White, "splash_posts"); });
        var heads = new MeshBuilder();
        for (float x = -37f; x <= 40f; x += 14f)
            heads.AddBox(new Vector3(x, 4.45f, RoadWidth / 2 + 1.0f), new Vector3(0.9f, 0.14f, 0.5f), Color.White);
        var glow = rt.CreateObject("LampHeads");
        glow.AddComponent<MeshRenderer>(m => { m.Mesh = heads.ToMesh("splash_lamps"); m.Material = new Material(Color.Hex("#FFE2A8"), "splash_lamps") { Unlit = true }; });
    }
}
