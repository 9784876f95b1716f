using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.PlatformServices;

/// <summary>A file attached to a share request; a null MIME type is worked out from the file name.</summary>
public readonly record struct SharedFile(string Path, string? MimeType)
{
    public string InferredMimeType => MimeType ?? System.IO.Path.GetExtension(Path ?? "").ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".txt" => "text/plain",
        _ => "application/octet-stream",
    };
}

/// <summary>
/// What to share, gathered step by step and then handed to the system's share sheet. On the desktop
/// the sheet is the game's own dialog (<see cref="ShareSheet"/>). Main thread.
/// </summary>
public sealed class ShareRequest
{
    readonly Runtime runtime;
    readonly List<SharedFile> files = new();

    public ShareRequest(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    public IReadOnlyList<SharedFile> Files => files;
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";
    /// <summary>The chooser's title; the sheet's own when none is given.</summary>
    public string? Title { get; private set; }

    public ShareRequest AddFile(string? path, string? mimeType = null)
    {
        if (!string.IsNullOrEmpty(path)) files.Add(new SharedFile(path, mimeType));
        return this;
    }

    public ShareRequest SetSubject(string? subject) { Subject = subject ?? ""; return this; }
    public ShareRequest SetText(string? text) { Text = text ?? ""; return this; }
    public ShareRequest SetTitle(string? title) { Title = title; return this; }

    /// <summary>Opens the share sheet with everything gathered. What the player does there is not reported back.</summary>
    public void Share() => ShareSheet.For(runtime).Open(this);
}

/// <summary>
/// The desktop's share sheet: a dialog above the game showing the picture being shared, the subject
/// and the text, with actions a desktop offers instead of a phone's target apps: copy the text to
/// the clipboard, open the picture with the system's viewer, close. Made in the current scene on
/// first use.
/// </summary>
public sealed class ShareSheet : Behaviour
{
    /// <summary>Above the game's screens, below the advert network's.</summary>
    public const int SortOrder = 4000;
    public const string DefaultTitle = "Share";

    static readonly Vector2 Top = new(0.5f, 0), Bottom = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    // The dialog, built by OnCreate, which the engine runs before anything else reaches the sheet.
    GameObject panel = null!;
    Text title = null!, subject = null!, body = null!, fileLine = null!, status = null!;
    Image picture = null!;
    Button copyButton = null!, openButton = null!, closeButton = null!;
    Sprite? shown;

    /// <summary>The request on show, or the last one shown; null before the first.</summary>
    public ShareRequest? Request { get; private set; }
    public int TimesOpened { get; private set; }
    public bool IsOpen => panel.ActiveSelf;
    public Sprite? ShownPicture => picture.Sprite;
    /// <summary>The dialog's status line.</summary>
    public string Status => status.Value;
    public Button CopyButton => copyButton;
    public Button OpenButton => openButton;
    public Button CloseButton => closeButton;

    public static ShareSheet For(Runtime rt)
    {
        var sheet = rt.FindObjectOfType<ShareSheet>(includeInactive: true);
        if (sheet != null) return sheet;
        var go = rt.CreateObject("ShareSheet");
        return go.AddComponent<ShareSheet>();
    }

    protected override void OnCreate()
    {
        var rt = Runtime;
        GameObject.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1280, 720); c.SortOrder = SortOrder; });
        GameObject.AddComponent<UIRect>(r => r.Layout = UIRect.Fill);
        Build(rt);
    }

    void Build(Runtime rt)
    {
        panel = Fill(rt, "SharePanel", GameObject);
        Picture(panel, null, Shade, raycast: true);
        var card = Element(rt, "Card", panel, Centre, Vector2.Zero, new Vector2(900, 680));
        Picture(card, UISprites.RoundedPanel, PanelColor);
        var icon = Element(rt, "Icon", card, Top, new Vector2(-150, 30), new Vector2(44, 44));
        Picture(icon, UISprites.ShareIcon, Accent);
        title = Label(rt, "Title", card, DefaultTitle, Top, new Vector2(20, 24), new Vector2(600, 56), TitleSize, Accent, bold: true);
        var frame = Element(rt, "Picture", card, Top, new Vector2(0, 92), new Vector2(600, 315));
        picture = Picture(frame, null, Color.White);
        picture.PreserveAspect = true;
        subject = Label(rt, "Subject", card, "", Top, new Vector2(0, 418), new Vector2(820, 36), HeadingSize, Ink, bold: true);
        body = Label(rt, "Text", card, "", Top, new Vector2(0, 458), new Vector2(820, 78), 20, InkDim);
        body.Wrap = true;
        body.BestFit = false;
        fileLine = Label(rt, "File", card, "", Top, new Vector2(0, 540), new Vector2(820, 24), SmallSize, InkDim);
        status = Label(rt, "Status", card, "", Top, new Vector2(0, 566), new Vector2(820, 24), SmallSize, Good);
        copyButton = Button(rt, "CopyText", card, "Copy text", Bottom, new Vector2(-270, -24), new Vector2(250, 60), CopyText);
        openButton = Button(rt, "OpenPicture", card, "Open picture", Bottom, new Vector2(0, -24), new Vector2(250, 60), OpenPicture);
        closeButton = Button(rt, "Close", card, "Close", Bottom, new Vector2(270, -24), new Vector2(250, 60), Close, Accent, UISprites.CloseIcon);
        panel.SetActive(false);
    }

    /// <summary>Shows <paramref name="request"/>; a sheet already open shows the newer request instead.</summary>
    public void Open(ShareRequest? request)
    {
        if (request == null) return;
        Request = request;
        TimesOpened++;
        title.Value = string.IsNullOrEmpty(request.Title) ? DefaultTitle : request.Title;
        subject.Value = request.Subject;
        body.Value = request.Text;
        status.Value = "";
        var file = FirstPicture(request);
        picture.Sprite = file is SharedFile f ? Load(f.Path) : null;
        fileLine.Value = file is SharedFile g ? Describe(g) : request.Files.Count > 0 ? Describe(request.Files[0]) : "";
        openButton.Interactable = request.Files.Count > 0;
        panel.SetActive(true);
        Log.Info($"share sheet: \"{request.Subject}\" with {request.Files.Count} file(s)");
    }

    static SharedFile? FirstPicture(ShareRequest request)
    {
        foreach (var f in request.Files)
            if (f.InferredMimeType == "image/png") return f;
        return null;
    }

    static string Describe(SharedFile f)
    {
        string size = "";
        try
        {
            long bytes = new FileInfo(f.Path).Length;
            size = bytes >= 1024 ? $" \u00b7 {(bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture)} KB" : $" \u00b7 {bytes} bytes";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return $"{Path.GetFileName(f.Path)} ({f.InferredMimeType}){size}";
    }

    /// <summary>The picture in the file as a sprite, reusing the last one when the size matches (the host keeps one texture per sprite).</summary>
    Sprite? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"share sheet: cannot read {path}: {e.Message}");
            return null;
        }
        var pixels = PngReader.Read(bytes, out int w, out int h, out string? problem);
        if (pixels == null)
        {
            Log.Warning($"share sheet: cannot show {path}: {problem}");
            return null;
        }
        if (shown != null && shown.Width == w && shown.Height == h)
        {
            Buffer.BlockCopy(pixels, 0, shown.Pixels, 0, pixels.Length);
            shown.Version++;
            return shown;
        }
        return shown = new Sprite("SharedPicture", w, h, pixels);
    }

    void CopyText()
    {
        if (Request == null) return;
        status.Value = App.SetClipboardText(Request.Text) ? "Text copied to the clipboard." : "The clipboard could not be reached.";
    }

    void OpenPicture()
    {
        if (Request == null || Request.Files.Count == 0) return;
        var f = FirstPicture(Request) ?? Request.Files[0];
        status.Value = App.OpenFile(f.Path) ? "Opening the picture\u2026" : "The picture could not be opened.";
    }

    public void Close()
    {
        panel.SetActive(false);
    }
}
