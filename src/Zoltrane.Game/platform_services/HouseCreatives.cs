using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.PlatformServices;

/// <summary>One house advert: a picture and two lines about something the game itself offers.</summary>
public sealed record HouseCreative(string Id, string Headline, string Body, Func<Sprite> Picture, IReadOnlyList<string> Tags)
{
    public bool HasTag(string tag)
    {
        foreach (var t in Tags) if (string.Equals(t, tag, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>
/// What the house network serves: the garage's bikes and the track themes. Nothing here is sold for
/// money or promises anything the game does not give; each advert points at a part of the garage.
/// </summary>
public static class HouseCreatives
{
    /// <summary>Bikes worth showing: one from each price band, up to the fastest.</summary>
    static readonly int[] ShowcaseBikes = { 6, 14, 21, 31 };

    // The house adverts show the game's own line-up and tracks, whatever tables a runtime rides on; made once for the process.
    static readonly Lazy<IReadOnlyList<HouseCreative>> all = new(Build);

    public static IReadOnlyList<HouseCreative> All => all.Value;

    static IReadOnlyList<HouseCreative> Build()
    {
        var list = new List<HouseCreative>();
        foreach (int n in ShowcaseBikes)
        {
            if (!Content.Bikes.Standard.Has(n)) continue;
            list.Add(new HouseCreative("bike-" + n, "The " + Content.Bikes.Standard.NameOf(n),
                "Waiting in the garage. Unlock it with the coins your rides earn.",
                static () => UISprites.TitleCard, new[] { "motorbike", "racing" }));
        }
        foreach (var theme in Content.Themes.Standard)
            list.Add(new HouseCreative("track-" + theme.Name.ToLowerInvariant(), $"Ride the {theme.Name} track",
                "Pick it in the track list before your next run.", theme.Card, new[] { "track", "racing" }));
        return list;
    }

    /// <summary>
    /// The next creative for a request, taking turns through the catalogue: the first at or after
    /// <paramref name="turn"/> that carries one of the request's keywords, else simply the one at that turn.
    /// Taking turns keeps the game's own random sequence untouched by adverts.
    /// </summary>
    public static HouseCreative Pick(IReadOnlyList<string> keywords, int turn)
    {
        var list = All;
        int start = ((turn % list.Count) + list.Count) % list.Count;
        if (keywords != null && keywords.Count > 0)
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[(start + i) % list.Count];
                foreach (var k in keywords) if (c.HasTag(k)) return c;
            }
        return list[start];
    }
}
