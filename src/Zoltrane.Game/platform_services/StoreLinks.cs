using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>The game's store pages, the share message built from them, and the address the rate button opens.</summary>
public static class StoreLinks
{
    /// <summary>The application identifier the rate buttons pass to <c>RateApp</c>.</summary>
    public const string PackageName = "com.quorvel.zoltrane";

    /// <summary>The web store's host; the path and query of an app's page follow.</summary>
    public const string WebStore = "https://store.quorvel.com";
    public const string AppDetailsPath = "/store/apps/details?id=";

    /// <summary>The phone store app's own link scheme.</summary>
    public const string AndroidStoreLink = "market://details?id=";

    /// <summary>The store apps' link schemes, which the app services open besides web pages.</summary>
    public static readonly string[] StoreSchemes = { "market", "itms-apps" };

    public static void AllowStoreSchemes(AppServices app)
    {
        foreach (var scheme in StoreSchemes) app.AllowUrlScheme(scheme);
    }

    public const string AndroidPage = WebStore + AppDetailsPath + PackageName;
    public const string IosPage = WebStore + "/ios/apps/zoltrane";

    /// <summary>
    /// Where rating <paramref name="packageName"/> takes the player: the store app's link on Android,
    /// the web store's page elsewhere. The name is escaped as a query value, so whatever it holds it
    /// stays the value of "id" and cannot change the address.
    /// </summary>
    public static string RatePage(AppPlatform platform, string packageName)
    {
        string id = Uri.EscapeDataString(packageName ?? "");
        return (platform == AppPlatform.Android ? AndroidStoreLink : WebStore + AppDetailsPath) + id;
    }

    /// <summary>Opens the rate page for <paramref name="packageName"/> with the system; an empty name is refused with a log line.</summary>
    public static bool OpenRatePage(AppServices app, Log log, string? packageName)
    {
        if (string.IsNullOrWhiteSpace(packageName))
        {
            log.Warning("RateApp: no application identifier given; no store page opened");
            return false;
        }
        // Whether a store app is there to take it is the system's business.
        return app.OpenUrl(RatePage(app.Platform, packageName));
    }
}

/// <summary>What the share button sends along with the picture.</summary>
public static class ShareMessage
{
    public const string Subject = "Zoltrane";
    public const string FileName = "shared img.png";

    /// <summary>Three lines: the invitation, then the two store pages, each of those lines starting with a space.</summary>
    public const string Text = "Download Zoltrane:\n Android: " + StoreLinks.AndroidPage + "\n iOS: " + StoreLinks.IosPage;
}
