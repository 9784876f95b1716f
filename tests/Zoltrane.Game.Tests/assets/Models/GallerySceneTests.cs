/*
 * Loads the model gallery in a bare runtime for each preset and checks that it gives one usable
 * camera, a body for every bike and no warnings. A second class tests the scene name that selects
 * a view, which registers the gallery only if it is understood.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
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
            // Counts errors as well as warnings, and listens before the runtime is made so that
            // nothing logged on the way is missed.
            log.Logged += e => { if (e.Level >= LogLevel.Warning) problems++; };
            using var rt = new Runtime(new RuntimeOptions { Log = log });
            // Chosen before the load, because the scene is built for the preset in force at that
            // moment.
            GalleryScene.UsePreset(rt, preset);
            rt.Scenes.Register(0, GalleryScene.Name, GalleryScene.Build);
            rt.Scenes.LoadNow(0);
            Assert.Equal(0, problems);
            Assert.Single(rt.FindObjectsOfType<Zoltrane.Engine.Camera>());
            Assert.NotNull(Zoltrane.Engine.Camera.FindRendering(rt));
            Assert.True(rt.Objects.Count(o => o.Name == "Body") >= Bikes.Standard.Count);
        }
    }
}

public class GallerySceneSwitchTests
{
    /// <summary>
    /// Case does not matter, and the bare name means view 0. Views run from 0 to 7, so 8 and -1 are
    /// refused like malformed names; a refusal registers nothing and leaves the preset at 0.
    /// </summary>
    [Theory]
    [InlineData("gallery", true, 0)]
    [InlineData("Gallery:3", true, 3)]
    [InlineData("gallery:7", true, 7)]
    [InlineData("gallery:8", false, 0)]
    [InlineData("gallery:-1", false, 0)]
    [InlineData("gallery:x", false, 0)]
    [InlineData("gallery:1:2", false, 0)]
    [InlineData("race", false, 0)]
    [InlineData("", false, 0)]
    public void The_gallery_switch_names_a_view(string scene, bool known, int view)
    {
        using var rt = new Runtime();
        Assert.Equal(known, GalleryScene.TryRegister(rt, scene));
        Assert.Equal(known, rt.Scenes.Has(GalleryScene.BuildIndex));
        Assert.Equal(view, GalleryScene.PresetOf(rt));
    }
}
