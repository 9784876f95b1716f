using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Assets.Models;

public class GallerySceneTests
{
    [Fact]
    public void Every_preset_builds_one_camera_over_all_the_models()
    {
        for (int preset = 0; preset < GalleryScene.Presets.Length; preset++)
        {
            var log = new Log { Output = TextWriter.Null };
            int problems = 0;
            log.Logged += e => { if (e.Level >= LogLevel.Warning) problems++; };
            using var rt = new Runtime(new RuntimeOptions { Log = log });
            GalleryScene.Preset = preset;
            rt.Scenes.Register(0, GalleryScene.Name, GalleryScene.Build);
            rt.Scenes.LoadNow(0);
            Assert.Equal(0, problems);
            Assert.Single(rt.FindObjectsOfType<Zoltrane.Engine.Camera>());
            Assert.NotNull(Zoltrane.Engine.Camera.FindRendering(rt));
            Assert.True(rt.Objects.Count(o => o.Name == "Body") >= BikeModels.Count);
        }
        GalleryScene.Preset = 0;
    }
}
