/*
 * Checks sharing a picture with its message, and opening a store page for rating. The share tests
 * build a rig whose scene holds a Share component, step once, click, and step again, because the
 * file and the sheet appear only a frame after the click. They then read the outcome from the
 * runtime's ShareSheet, its cache folder and the recorded system calls. The rating tests call
 * RateApp on a whole ride and read the URLs that the recording backend kept; the escaping test
 * calls StoreLinks directly, with no scene.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Tests.PlatformServices;

public class ShareAndRateTests
{
    /// <summary>A scene with a share button's behaviour and the picture registered.</summary>
    static PlatformRig ShareRig() => new(scene: rt =>
    {
        // Sharing loads its picture from the templates, so this must be in place before a click;
        // the "no picture" case below leaves it out and gets a warning in place of a sheet.
        SharePicture.Register(rt);
        rt.CreateObject("ShareButton").AddComponent<Share>();
    });

    static Share Sharer(PlatformRig rig) => rig.Rt.FindObjectOfType<Share>().Present();
    static string SharedFile(PlatformRig rig) => Path.Combine(rig.Rt.App.TemporaryCachePath, ShareMessage.FileName);

    /// <summary>
    /// Pixels holds four bytes a pixel (red, green, blue, alpha), hence the step of 4; the first
    /// byte is therefore the red value that a caller can look for in Pixels[0].
    /// </summary>
    static Sprite Solid(byte r, byte g, byte b)
    {
        var s = new Sprite("plain", 4, 3);
        for (int i = 0; i < s.Pixels.Length; i += 4) { s.Pixels[i] = r; s.Pixels[i + 1] = g; s.Pixels[i + 2] = b; s.Pixels[i + 3] = 255; }
        return s;
    }

    [Fact]
    public void Sharing_waits_a_frame_then_writes_the_picture_and_opens_the_sheet_with_subject_and_three_lines()
    {
        using var rig = ShareRig();
        rig.Step();
        Sharer(rig).ClickShare();
        Assert.False(File.Exists(SharedFile(rig)));   // the picture is written a frame later
        rig.Step();

        var sheet = ShareSheet.For(rig.Rt);
        Assert.True(sheet.IsOpen);
        var request = sheet.Request;
        Assert.Equal("Zoltrane", request.Present().Subject);
        var lines = request.Text.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Equal("Download Zoltrane:", lines[0]);
        Assert.StartsWith(" Android: ", lines[1]);
        Assert.StartsWith(" iOS: ", lines[2]);
        var file = Assert.Single(request.Files);
        Assert.Equal(SharedFile(rig), file.Path);
        // The share names no type for the file, so the PNG type has to come from the inferred
        // value.
        Assert.Null(file.MimeType);
        Assert.Equal("image/png", file.InferredMimeType);
        Assert.Null(request.Title);

        // The sheet shows what is in the file: the picture registered as "SS".
        var ss = Expect.Present((Sprite?)rig.Rt.Templates.Load(SharePicture.ResourcePath).Present().Asset);
        Assert.Equal((ss.Width, ss.Height), (sheet.ShownPicture.Present().Width, sheet.ShownPicture.Height));
        Assert.Equal(ss.Pixels, sheet.ShownPicture.Pixels);
    }

    [Fact]
    public void Sharing_twice_leaves_one_file_holding_the_latest_picture()
    {
        using var rig = ShareRig();
        rig.Step();
        Sharer(rig).ClickShare();
        rig.Step();
        // Registering under the same path replaces the asset, so the second share has to load the
        // picture afresh; one kept from the first share would fail the byte comparison below.
        rig.Rt.Templates.RegisterAsset(SharePicture.ResourcePath, Solid(200, 30, 40));
        Sharer(rig).ClickShare();
        rig.Step();

        Assert.Equal(new[] { ShareMessage.FileName }, Directory.GetFiles(rig.Rt.App.TemporaryCachePath).Select(Path.GetFileName));
        // Comparing whole files also catches bytes left over from an earlier, longer picture.
        Assert.Equal(SpriteImages.ToPng(Solid(200, 30, 40)), File.ReadAllBytes(SharedFile(rig)));
        var sheet = ShareSheet.For(rig.Rt);
        Assert.Equal(2, sheet.TimesOpened);
        Assert.Equal(200, sheet.ShownPicture.Present().Pixels[0]);
    }

    [Fact]
    public void Two_taps_before_the_first_share_finishes_each_open_the_sheet()
    {
        using var rig = ShareRig();
        rig.Step();
        Sharer(rig).ClickShare();
        Sharer(rig).ClickShare();
        // One frame finishes both pending shares. They write to the same file name, which is why
        // two openings leave a single file.
        rig.Step();
        Assert.Equal(2, ShareSheet.For(rig.Rt).TimesOpened);
        Assert.Single(Directory.GetFiles(rig.Rt.App.TemporaryCachePath));
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action that spoils the rig before its
    /// first frame, and whether the picture is registered.
    /// </summary>
    public static IEnumerable<object[]> Failures => new[]
    {
        new object[] { "no picture", (Action<PlatformRig>)(rig => { }), false },
        new object[] { "cache folder is a file", (Action<PlatformRig>)(rig =>
        {
            // An ordinary file stands where the cache folder should be, so nothing can be written
            // beneath that path.
            string blocked = Path.Combine(rig.Folder, "blocked");
            File.WriteAllText(blocked, "");
            rig.Rt.App.TemporaryCachePath = blocked;
        }), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_share_that_cannot_go_ahead_opens_no_sheet(string what, Action<PlatformRig> spoil, bool registerPicture)
    {
        using var rig = new PlatformRig(scene: rt =>
        {
            if (registerPicture) SharePicture.Register(rt);
            rt.CreateObject("ShareButton").AddComponent<Share>();
        });
        spoil(rig);
        rig.Step();
        Sharer(rig).ClickShare();
        // One frame more than a good share needs, so a sheet that opened late would be caught too.
        rig.Step(2);
        Assert.True(rig.Rt.FindObjectOfType<ShareSheet>(includeInactive: true) == null, what);
        Assert.True(rig.Rt.Log.Contains("nothing is shared", LogLevel.Warning), what);
    }

    [Fact]
    public void The_sheet_copies_the_text_and_opens_the_picture_through_the_system()
    {
        using var rig = ShareRig();
        rig.Step();
        Sharer(rig).ClickShare();
        rig.Step();
        var sheet = ShareSheet.For(rig.Rt);
        sheet.CopyButton.Click();
        sheet.OpenButton.Click();
        Assert.Equal(ShareMessage.Text, rig.System.Clipboard);
        Assert.Equal(new[] { SharedFile(rig) }, rig.System.OpenedFiles);
        sheet.CloseButton.Click();
        Assert.False(sheet.IsOpen);
    }

    [Theory]
    [InlineData(AppPlatform.Android, "market://details?id=com.quorvel.zoltrane")]
    [InlineData(AppPlatform.Desktop, StoreLinks.WebStore + "/store/apps/details?id=com.quorvel.zoltrane")]
    [InlineData(AppPlatform.IPhone, StoreLinks.WebStore + "/store/apps/details?id=com.quorvel.zoltrane")]
    public void Rating_opens_the_store_page_for_the_platform(AppPlatform platform, string expected)
    {
        using var ride = new Ride();
        // The address is chosen by platform, so this has to be set before RateApp runs.
        ride.Rt.App.Platform = platform;
        ride.Step();
        ride.Gm.RateApp("com.quorvel.zoltrane");
        var opened = ((RecordingPlatform)ride.Rt.App.Backend).OpenedUrls;
        Assert.Equal(new[] { expected }, opened);
        Assert.True(expected.StartsWith("market:") || expected.StartsWith("https://"));
    }

    /// <summary>
    /// Each name holds characters that would change the address if left raw: "&amp;" and "=" would
    /// add a second id, "#" would start a fragment, and a space or "/" becomes %20 or %2F. Letters
    /// and dots stay as they are.
    /// </summary>
    [Theory]
    [InlineData("com.quorvel.zoltrane&id=com.other", "com.quorvel.zoltrane%26id%3Dcom.other")]
    [InlineData("x#top", "x%23top")]
    [InlineData("a b/../c", "a%20b%2F..%2Fc")]
    public void A_package_name_stays_the_value_of_id_whatever_it_holds(string name, string escaped)
    {
        var app = new AppServices(null, null);
        // A fresh AppServices is told of the store schemes before CheckUrl is asked about a market
        // address; null from CheckUrl means it has no objection.
        StoreLinks.AllowStoreSchemes(app);
        foreach (var platform in new[] { AppPlatform.Android, AppPlatform.Desktop })
        {
            string url = StoreLinks.RatePage(platform, name);
            Assert.EndsWith("details?id=" + escaped, url);
            Assert.Null(app.CheckUrl(url));
            var uri = new Uri(url);
            Assert.Equal("?id=" + escaped, uri.Query);
            Assert.Equal("", uri.Fragment);
        }
    }

    /// <summary>
    /// Null, empty and blank names all count as missing: a warning is logged and no URL reaches the
    /// backend.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Rating_without_an_identifier_opens_nothing(string? name)
    {
        using var ride = new Ride();
        ride.Step();
        ride.Gm.RateApp(name);
        Assert.Empty(((RecordingPlatform)ride.Rt.App.Backend).OpenedUrls);
        Assert.True(ride.Rt.Log.Contains("no store page opened", LogLevel.Warning));
    }
}
