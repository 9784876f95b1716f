namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The identifiers the ad controller works with, in one place instead of literals through the code:
/// the game's app identifiers for the two phone platforms, its own rewarded and banner units, the
/// registered test device and the keyword every request carries. Editor data: the scene may hand
/// the controller another set (tests do).
/// </summary>
public sealed record AdSettings
{
    public string AndroidAppId { get; init; } = "zoltrane.android.house-ads";
    public string IOSAppId { get; init; } = "zoltrane.ios.house-ads";

    /// <summary>The game's rewarded advert unit.</summary>
    public string RewardedUnitId { get; init; } = "zoltrane/rewarded/garage";

    /// <summary>The game's banner unit.</summary>
    public string BannerUnitId { get; init; } = "zoltrane/banner/bottom";

    /// <summary>The one test device registered beside the simulator marker.</summary>
    public string TestDeviceId { get; init; } = "zoltrane-dev-rig-01";

    /// <summary>The fixed keyword of every ad request; the house network prefers creatives tagged with it.</summary>
    public string Keyword { get; init; } = "racing";

    public static readonly AdSettings Default = new();
}
