using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Content;

/// <summary>The one table every kind of content rides on, and the per-runtime slot the conductors use.</summary>
public class RowTableTests
{
    sealed record Row(int Number, string Name);

    /// <summary>
    /// Numbered -1, so it would fail the row check at any place; the kind hands it out without it
    /// being a row of the table.
    /// </summary>
    static readonly Row Stand = new(-1, "stand-in");

    static RowKind<Row> Kind(bool withStandIn = true) => new("row",
        static (row, n) => { if (row.Number != n) throw new InvalidOperationException($"row {n}: numbered {row.Number}"); },
        withStandIn ? static (_, _) => Stand : null,
        static table => { if (table.Count == 0) throw new InvalidOperationException("empty"); });

    static Row[] Rows(int n) => Enumerable.Range(0, n).Select(i => new Row(i, "r" + i)).ToArray();

    [Theory]
    [InlineData(0, "r0")]
    [InlineData(2, "r2")]
    [InlineData(3, "stand-in")]
    [InlineData(-1, "stand-in")]
    [InlineData(int.MaxValue, "stand-in")]
    public void A_number_reads_its_row_or_the_kinds_stand_in(int number, string name)
    {
        var table = new RowTable<Row>(Kind(), Rows(3));
        Assert.Equal(name, table.Of(number).Name);
        Assert.Equal(name != "stand-in", table.Has(number));
        Assert.Equal(name == "stand-in" ? null : name, table.Find(number)?.Name);
    }

    [Fact]
    public void A_kind_without_a_stand_in_is_read_through_find()
    {
        var table = new RowTable<Row>(Kind(withStandIn: false), Rows(2));
        Assert.Null(table.Find(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Of(2));
    }

    [Fact]
    public void Rows_are_checked_at_their_place_and_the_table_as_a_whole_when_it_is_built()
    {
        var rows = Rows(3);
        rows[1] = new Row(5, "out of place");
        Assert.Equal("row 1: numbered 5", Assert.Throws<InvalidOperationException>(() => new RowTable<Row>(Kind(), rows)).Message);
        Assert.Equal("empty", Assert.Throws<InvalidOperationException>(() => new RowTable<Row>(Kind(), Array.Empty<Row>())).Message);

        var table = new RowTable<Row>(Kind(), Rows(2));
        // An added row goes to the next place, here 2: number 7 fails the row check there, and
        // number 2 passes it.
        Assert.Throws<InvalidOperationException>(() => table.With(new Row(7, "late")));
        var longer = table.With(new Row(2, "r2"));
        Assert.Same(table.Kind, longer.Kind);
        Assert.Equal(new[] { "r0", "r1", "r2" }, longer.Select(r => r.Name));
        // With built a new table; the one it was called on still has its two rows.
        Assert.Equal(2, table.Count);
    }

    sealed class Made(int count) { public readonly int Count = count; }

    [Fact]
    public void What_is_worked_out_from_a_table_is_made_once_whoever_asks()
    {
        var table = new RowTable<Row>(Kind(), Rows(4));
        int makes = 0;
        var seen = new Made[64];
        // Up to sixteen workers and a 5 ms sleep in the factory make the calls overlap, so a
        // Derived that let two callers in at once would push makes above 1.
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => seen[i] = table.Derived(t => { Interlocked.Increment(ref makes); Thread.Sleep(5); return new Made(t.Count); }));
        Assert.Equal(1, makes);
        Assert.All(seen, m => Assert.Same(seen[0], m));
        Assert.Equal(4, seen[0].Count);
        // Another table, even of the same rows, works its own out.
        Assert.NotSame(seen[0], table.With().Derived(t => new Made(t.Count)));
    }

    [Fact]
    public void Each_runtime_keeps_its_own_value_and_the_static_reads_the_current_ones()
    {
        var slot = new PerRuntime<string>();
        using var a = new Runtime();
        using var b = new Runtime();
        slot.Set(a, "a");
        Assert.Equal("a", slot.Of(a));
        Assert.Null(slot.Of(b));
        Assert.Null(slot.Current);   // b was made last, so it is current

        slot.Current = "b";
        Assert.Equal("b", slot.Of(b));
        // Switching runtimes changes what Current reads, not what is stored: b keeps its value.
        a.MakeCurrent();
        Assert.Equal("a", slot.Current);
        Assert.Equal("b", slot.Of(b));
    }
}
