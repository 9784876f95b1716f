using System.Collections;

namespace Zoltrane.Game.Content;

/// <summary>
/// What one kind of content row needs from its table: the check of each row at its place (the row's
/// number is its index, so a check is given both), a check of the whole table once every row has
/// passed, and what a number outside the table rides (a kind without one has no row there: its
/// lookups go through <see cref="RowTable{TRow}.Find"/>). The checks throw the kind's own exception; a
/// table that fails them is never made.
/// </summary>
public sealed class RowKind<TRow> where TRow : class
{
    public RowKind(string name, Action<TRow, int> checkRow, Func<RowTable<TRow>, int, TRow>? missing, Action<RowTable<TRow>>? checkTable = null)
    {
        Name = name;
        CheckRow = checkRow;
        Missing = missing;
        CheckTable = checkTable;
    }

    /// <summary>The kind's name in messages ("bike", "theme").</summary>
    public string Name { get; }
    internal Action<TRow, int> CheckRow { get; }
    internal Func<RowTable<TRow>, int, TRow>? Missing { get; }
    internal Action<RowTable<TRow>>? CheckTable { get; }
}

/// <summary>
/// One kind of content as a table of rows, numbered by their place, built and checked once and never
/// changed afterwards. Each runtime reads its own tables (<see cref="ContentTables.Of"/>): the standard
/// ones unless it was given others, so a test build with an extra row never reaches another game
/// running in the same process. What is worked out from the rows (a bike's tuning, its meshes) is kept
/// beside them in the table (<see cref="Derived{T}"/>), made once per table by whichever thread asks first.
/// </summary>
public sealed class RowTable<TRow> : IReadOnlyList<TRow> where TRow : class
{
    readonly TRow[] rows;
    readonly Dictionary<Type, Lazy<object>> derived = new();

    public RowTable(RowKind<TRow> kind, IEnumerable<TRow> rows)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(rows);
        Kind = kind;
        this.rows = rows.ToArray();
        for (int i = 0; i < this.rows.Length; i++) kind.CheckRow(this.rows[i], i);
        kind.CheckTable?.Invoke(this);
    }

    public RowKind<TRow> Kind { get; }

    public int Count => rows.Length;

    public TRow this[int index] => rows[index];

    /// <summary>Row <paramref name="number"/>, or what the kind rides for a number outside the table.</summary>
    public TRow Of(int number)
    {
        if ((uint)number < (uint)rows.Length) return rows[number];
        if (Kind.Missing == null) throw new ArgumentOutOfRangeException(nameof(number), $"no {Kind.Name} {number}, and {Kind.Name} rows have no stand-in");
        return Kind.Missing(this, number);
    }

    /// <summary>Row <paramref name="number"/>, or null for a number outside the table.</summary>
    public TRow? Find(int number) => (uint)number < (uint)rows.Length ? rows[number] : null;

    /// <summary>Whether <paramref name="number"/> is a row of the table.</summary>
    public bool Has(int number) => (uint)number < (uint)rows.Length;

    /// <summary>A new table of this kind: these rows with <paramref name="added"/> after them, checked as the first were.</summary>
    public RowTable<TRow> With(params TRow[] added) => new(Kind, rows.Concat(added));

    /// <summary>
    /// What <paramref name="make"/> works out from this table, made on first use and kept as long as
    /// the table; one value per type. Safe from several threads: one of them makes it, the others wait.
    /// </summary>
    public T Derived<T>(Func<RowTable<TRow>, T> make) where T : class
    {
        Lazy<object>? lazy;
        lock (derived)
        {
            if (!derived.TryGetValue(typeof(T), out lazy))
            {
                lazy = new Lazy<object>(() => make(this), LazyThreadSafetyMode.ExecutionAndPublication);
                derived.Add(typeof(T), lazy);
            }
        }
        return (T)lazy.Value;
    }

    public Enumerator GetEnumerator() => new(rows);
    IEnumerator<TRow> IEnumerable<TRow>.GetEnumerator() => ((IEnumerable<TRow>)rows).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => rows.GetEnumerator();

    /// <summary>A foreach over the table that makes no garbage.</summary>
    public struct Enumerator
    {
        readonly TRow[] rows;
        int index;
        internal Enumerator(TRow[] rows) { this.rows = rows; index = -1; }
        public readonly TRow Current => rows[index];
        public bool MoveNext() => ++index < rows.Length;
    }
}
