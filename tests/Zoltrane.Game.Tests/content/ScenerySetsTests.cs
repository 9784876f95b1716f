/*
 * Tests that scenery sets and themes are checked as their tables are built, and that a new set
 * reaches the built scenery as data alone. Heath is a valid fourth set and Moor a theme that names
 * its set by text. BadSets changes one property of Heath at a time, so each expected message
 * belongs to that property. The Standard tables are the shared starting point, and With must leave
 * them as they were, whether it succeeds or throws.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;
using Zoltrane.Game.Tests.Assets.Models;

namespace Zoltrane.Game.Tests.Content;

public class ScenerySetsTests
{
    // Heath: a set of its own from the art there is, low rocks and bushes under rolling hills.
    static readonly ScenerySet Heath = new(3, "Heath",
        new PropChoice[]
        {
            new(PropKind.Bush, 0.6f, 21f, 50f, new Companion(PropKind.Shrub, 1.5f, 3f, 0.8f, 1f) { MinCount = 0, MaxCount = 2 }),
            new(PropKind.Rock, 0.4f, 22f, 60f),
        },
        SkylineShape.Hills, HillHeight: 12f, FarGround: Color.Hex("#6b6a3e"), MarkerPost.RedBand,
        SignBoard: Color.Hex("#5a3d7a"), SignBand: Color.Hex("#f2f0ea"),
        Stone: Color.Hex("#8a8578"), StoneVariation: 0.06f, Canopy: Color.Hex("#556b2f"))
    {
        // These numbers feed the counts below: 24 props on a 400-unit segment, and 400 / 8 = 50
        // markers a side.
        PropsPer400 = 24, MarkerSpacing = 8f,
    };

    /// <summary>
    /// Copies theme 0 so that only these four values differ; number 3 is the next place after the
    /// three standard themes.
    /// </summary>
    static ThemeRow Moor(string scenery) => Themes.Standard.Of(0) with { Number = 3, Name = "Moor", Scenery = scenery, Price = 500 };

    [Fact]
    public void A_theme_naming_a_set_the_table_lacks_fails_the_table_check_by_name()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Themes.Standard.With(Moor("Swamp")));
        Assert.Equal("theme 3 (Moor): no scenery set called \"Swamp\" (the sets are Jungle, Desert, Snow)", e.Message);
        Assert.Equal(3, Themes.Standard.Count);
    }

    [Fact]
    public void A_new_set_is_one_row_that_a_theme_rides_on()
    {
        var sets = ScenerySets.Standard.With(Heath);
        // A theme finds its set in the table passed here, so the longer one is needed. Naming
        // \"heath\" for the set \"Heath\" also shows that the match ignores case.
        var themes = Themes.Table(Themes.Standard.Append(Moor("heath")), sets);
        var moor = themes.Of(3);
        Assert.Same(Heath, themes.SetOf(3));

        var s = new SceneryBuilder(themes, 3, 400f, 17).Build();
        // The count is exact although a Bush may bring up to two Shrubs with it.
        Assert.Equal(24, s.PropCount);
        // Poles every 50, markers every 8 on both sides, signs every 100.
        Assert.Equal(8 + 100 + 4, s.PostCount);
        Assert.Equal("heath_props", s.Props.Name);
        Assert.InRange(themes.SkylineOf(3).Bounds.Max.Y, 8f, 60f);

        using var rt = new Runtime();
        // Dress is given the runtime and a theme row but no table, so the extended themes are put
        // in place for this runtime first.
        ContentTables.Use(rt, ContentTables.Standard with { Themes = themes });
        var root = rt.CreateObject("Segment");
        var info = Scenery.Dress(rt, moor, root.Transform, 400f, 5);
        Assert.Equal(4, info.Renderers);
        ModelAssert.MeshesAreSound(root.Transform);
    }

    /// <summary>
    /// Each set would land at place 3, which is why number 4 fails and \"snow\" clashes with set 2
    /// whatever its case. Props and ground bits must stand within 20.5 to 72, the back row within
    /// 72 to 140: a Pine from 30 to 90 starts too near for the back row. 41 props is one over the
    /// limit.
    /// </summary>
    public static IEnumerable<object[]> BadSets() => new[]
    {
        new object[] { Heath with { Number = 4 }, "scenery set 3: numbered 4" },
        new object[] { Heath with { Name = " " }, "scenery set 3: no name" },
        new object[] { Heath with { Name = "snow" }, "scenery sets 2 and 3 are both called snow" },
        new object[] { Heath with { Props = Array.Empty<PropChoice>() }, "scenery set 3 (Heath): no props" },
        new object[] { Heath with { Props = new PropChoice[] { new(PropKind.Rock, 1f, 5f, 30f) } }, "scenery set 3 (Heath): Rock stands from 5 to 30, outside 20.5 to 72" },
        new object[] { Heath with { Props = new PropChoice[] { new(PropKind.Rock, 0f, 22f, 30f) } }, "scenery set 3 (Heath): Rock weighs 0" },
        new object[] { Heath with { Props = new PropChoice[] { new(PropKind.Rock, 1f, 22f, 30f, new Companion(PropKind.Bush, 1f, 2f, 1f, 1f) { Chance = 0f }) } }, "scenery set 3 (Heath): Rock's company of Bush is out of range" },
        new object[] { Heath with { BackRow = new PropChoice[] { new(PropKind.Pine, 1f, 30f, 90f) } }, "scenery set 3 (Heath): Pine stands from 30 to 90, outside 72 to 140" },
        new object[] { Heath with { GroundBits = new PropChoice[] { new(PropKind.Tuft, 1f, 10f, 40f) } }, "scenery set 3 (Heath): Tuft stands from 10 to 40, outside 20.5 to 72" },
        new object[] { Heath with { PropsPer400 = 41 }, "scenery set 3 (Heath): 41 props per 400 units (at most 40)" },
        new object[] { Heath with { SignSpacing = 0f }, "scenery set 3 (Heath): sign spacing 0" },
        new object[] { Heath with { Skyline = (SkylineShape)9 }, "scenery set 3 (Heath): no skyline shape 9" },
    };

    [Theory]
    [MemberData(nameof(BadSets))]
    public void A_set_out_of_range_fails_the_table_check(ScenerySet set, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() => ScenerySets.Standard.With(set));
        Assert.Equal(message, e.Message);
        Assert.Equal(3, ScenerySets.Standard.Count);
    }

    [Fact]
    public void Every_standard_theme_rides_its_own_set()
    {
        // Both lists are in row order, so swapping two rows fails here even if each theme still
        // finds a set.
        Assert.Equal(new[] { "Jungle", "Desert", "Snow" }, Themes.Standard.Select(t => Themes.Standard.SetOf(t.Number).Name));
        Assert.Equal(new[] { SkylineShape.Hills, SkylineShape.Mesas, SkylineShape.Peaks }, ScenerySets.Standard.Select(s => s.Skyline));
    }
}
