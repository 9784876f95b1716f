using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Services;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The share and rate buttons a screen carries: the share button holds the <see cref="Share"/>
/// behaviour, the rate button runs what the screen gives it (the race's conductor rates through
/// <c>RateApp</c>). Adding them registers the share picture "SS" for the runtime.
/// </summary>
public static class ShareAndRateButtons
{
    public static readonly Vector2 ButtonSize = new(150, 54);

    public static (Button share, Button rate) Add(Runtime rt, GameObject parent, Vector2 shareAnchor, Vector2 shareOffset,
        Vector2 rateAnchor, Vector2 rateOffset, Action rate)
    {
        SharePicture.Register(rt);
        var share = Button(rt, "ShareButton", parent, "Share", shareAnchor, shareOffset, ButtonSize, null, icon: UISprites.ShareIcon);
        var sharer = share.GameObject.AddComponent<Share>();
        share.OnClick.Add(sharer.ClickShare);
        var rateButton = Button(rt, "RateButton", parent, "Rate", rateAnchor, rateOffset, ButtonSize, rate, icon: UISprites.RateIcon);
        return (share, rateButton);
    }

    /// <summary>For screens without a race conductor: the same as <c>RateApp</c> with the game's own identifier.</summary>
    public static void RateGame(Runtime rt)
    {
        AudioManager.Instance?.PlayButtonClickSound();
        StoreLinks.OpenRatePage(rt.App, rt.Log, StoreLinks.PackageName);
    }
}
