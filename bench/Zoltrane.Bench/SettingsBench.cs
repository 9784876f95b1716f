using System.Diagnostics;
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Scenes;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// What a continuous change costs the settings file: the home screen's music slider dragged for two
/// seconds at 60 fps with the mouse held, then let go, in a store on disk. Prints the saves made
/// during the drag per second, the saves in all, the cost of the frames that saved, and whether the
/// last value reached the file.
/// </summary>
public static class SettingsBench
{
    const int DragFrames = 120;
    const float FrameTime = 1f / 60f;

    /// <summary>Moves the slider a little in every frame tick, as a pointer dragging it does.</summary>
    sealed class Drag : Behaviour
    {
        public Slider? Target;
        public int Frames;
        int done;
        protected override void OnFrame()
        {
            if (done >= Frames || Target == null) return;
            done++;
            Target.Value = 0.1f + 0.8f * done / Frames;
        }
    }

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zoltrane-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log { Output = TextWriter.Null };
            var store = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName), log);
            using var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = log }, FrameTime);
            GameContent.Install(host.Runtime);
            var input = new ScriptedInput().AttachTo(host);
            host.Runtime.Scenes.LoadNow(GameContent.HomeScene);
            host.Step(30);

            var slider = HomeManager.H_manager?.musicVolume ?? throw new InvalidOperationException("the home scene has no music slider");
            int before = store.SaveCount;
            input.MoveMouse(new System.Numerics.Vector2(5, 5)).MouseDown();
            host.Runtime.CreateObject("drag").AddComponent(new Drag { Target = slider, Frames = DragFrames });
            var frameMs = new List<double>();
            int savesInDrag = 0;
            for (int i = 0; i < DragFrames; i++)
            {
                int s0 = store.SaveCount;
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (store.SaveCount > s0) frameMs.Add(ms);
            }
            savesInDrag = store.SaveCount - before;
            input.MouseUp();
            host.Step(60);
            int total = store.SaveCount - before;
            float onDisk = SettingsStore.Open(store.FilePath, new Log { Output = TextWriter.Null }).GetFloat("MusicManager");

            Console.WriteLine($"slider drag: {DragFrames} frames at 60 fps (2 s), mouse held then released");
            Console.WriteLine($"  saves during the drag: {savesInDrag} ({savesInDrag / (DragFrames * FrameTime):0.0} per second); {total} in all with the second after it");
            if (frameMs.Count > 0) Console.WriteLine($"  a frame that saved: {frameMs.Average():0.000} ms on average");
            Console.WriteLine($"  last value on disk: {onDisk:0.###} (slider {slider.Value:0.###})");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
