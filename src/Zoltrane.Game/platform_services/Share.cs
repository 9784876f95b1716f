using System.Collections;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The share button's behaviour: writes the game's picture as a PNG to the cache folder and opens the
/// share sheet with it, a subject and a download invitation. A missing picture or a file that cannot
/// be written ends the share quietly (a log line, no sheet). A second tap while one is under way
/// starts a second share; both write the same file.
/// </summary>
public sealed class Share : Behaviour
{
    static readonly Wait OneFrame = Wait.NextFrame;

    public void ClickShare()
    {
        AudioManager.Instance?.PlayButtonClickSound();
        StartTask(ShareTask());
    }

    IEnumerator ShareTask()
    {
        var template = Runtime.Templates.Load(SharePicture.ResourcePath);
        if (template?.Asset is not Sprite picture)
        {
            Log.Warning($"Share: no picture \"{SharePicture.ResourcePath}\"; nothing is shared");
            yield break;
        }
        yield return OneFrame;

        string path = Path.Combine(App.TemporaryCachePath, ShareMessage.FileName);
        if (!TryWrite(path, picture)) yield break;

        new ShareRequest(Runtime)
            .AddFile(path)
            .SetSubject(ShareMessage.Subject)
            .SetText(ShareMessage.Text)
            .Share();
    }

    bool TryWrite(string path, Sprite picture)
    {
        // Written beside and moved over the old one: a reader never meets half a picture.
        try
        {
            DurableFile.Write(path, SpriteImages.ToPng(picture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Share: cannot write {path}: {e.Message}; nothing is shared");
            return false;
        }
    }
}
