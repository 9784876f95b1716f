using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Content;

/// <summary>
/// One garage bike as data: its number (its place in the table, the number the settings store
/// keeps under "CurrentPlayer"), its name, its family (1 light singles, 2 faired sport twins,
/// 3 superbikes), its livery and its pace: 0 for the slowest bike of the line-up up to
/// <see cref="Bikes.PaceSteps"/> for the fastest, from which <see cref="BikeCatalog"/> derives the tuning.
/// </summary>
public sealed record BikeRow(int Number, string Name, int Family, Color Main, Color Accent, int Pace)
{
    internal void Validate(int index)
    {
        if (Number != index) throw new InvalidOperationException($"bike row {index}: numbered {Number}");
        if (string.IsNullOrWhiteSpace(Name)) throw new InvalidOperationException($"bike {Number}: no name");
        if (Family is < 1 or > 3) throw new InvalidOperationException($"bike {Number}: family {Family}");
        if (Pace < 0 || Pace > Bikes.PaceSteps) throw new InvalidOperationException($"bike {Number}: pace {Pace} outside 0..{Bikes.PaceSteps}");
    }
}

/// <summary>
/// The garage's bikes, one row each. The ride's tuning, the model's design and the garage's
/// ratings are derived from these rows once per table, and checked when the table is built; the
/// behaviours that ride or show a bike only read them, from their runtime's table. A new bike is one more row here plus, if
/// its family's shapes are not enough, its art in the model builder.
/// </summary>
public static class Bikes
{
    public const int PaceSteps = 31;

    static BikeRow Row(int n, string name, int family, string main, string accent) =>
        new(n, name, family, Color.Hex(main), Color.Hex(accent), n);

    /// <summary>Plainer liveries first within each family.</summary>
    static readonly BikeRow[] Rows =
    {
        Row(0, "Pelta 110", 1, "#1d1f24", "#c8ccd2"),
        Row(1, "Nimo 125", 1, "#b3202a", "#f2f2f2"),
        Row(2, "Corra 125", 1, "#1f4fa8", "#e8e8e8"),
        Row(3, "Vinto 150", 1, "#e9e6df", "#2a2d33"),
        Row(4, "Lumo 150", 1, "#3f5f3a", "#d8c9a0"),
        Row(5, "Kerro 160", 1, "#d56a1c", "#1c1c1c"),
        Row(6, "Tasso 180", 1, "#f0c419", "#222222"),
        Row(7, "Orvel 200", 1, "#177d7a", "#f0f0f0"),
        Row(8, "Bexa 200", 1, "#6e1b2d", "#e6c36a"),
        Row(9, "Quenta 220", 1, "#9aa3ad", "#c1272d"),
        Row(10, "Rasko 250", 1, "#4a2f73", "#f2b233"),
        Row(11, "Ferrin 250", 1, "#2b6fd6", "#ffd31a"),
        Row(12, "Zenna 300", 1, "#7fbf2a", "#141414"),
        Row(13, "Vardo 300", 1, "#e23a2e", "#1a1a1a"),
        Row(14, "Sorvo 350", 1, "#0f1012", "#ff7a00"),

        Row(15, "Kyro 400", 2, "#c41c24", "#1a1a1a"),
        Row(16, "Arvex 450", 2, "#1d5bd8", "#f4f4f4"),
        Row(17, "Zephon 500", 2, "#f2d300", "#111111"),
        Row(18, "Marrak 550", 2, "#2aa84a", "#101010"),
        Row(19, "Volant 600", 2, "#f46a10", "#f5f5f5"),
        Row(20, "Ostrel 600 S", 2, "#f4f4f4", "#1e4fc4"),
        Row(21, "Kaziro 650", 2, "#222428", "#d4a017"),
        Row(22, "Veyla 700", 2, "#5b2a9c", "#20e0d0"),
        Row(23, "Torvik 750", 2, "#0e8f8a", "#ff5a36"),
        Row(24, "Aurek 800 S", 2, "#b0b6bf", "#d3121b"),
        Row(25, "Drevan 850 R", 2, "#111214", "#8cff1a"),

        Row(26, "Hexar 1000", 3, "#a8121c", "#f0c24a"),
        Row(27, "Valkor 1100", 3, "#0c0d10", "#e0b13c"),
        Row(28, "Nyxen 1200", 3, "#f5f5f5", "#c8102e"),
        Row(29, "Solvane 1200 R", 3, "#1a1c20", "#b6ff00"),
        Row(30, "Ultrix 1300", 3, "#c7ccd3", "#ff6a00"),
        Row(31, "Apexar 1400 Ultima", 3, "#2b1250", "#22e6ff"),
    };

    /// <summary>
    /// Bike rows: numbered by place and in range, at least one, and the tuning and the model's design
    /// of each worked out once the rows have passed (a row the derivation refuses fails the table too).
    /// A number outside the table rides the nearest bike.
    /// </summary>
    public static readonly RowKind<BikeRow> Kind = new("bike", static (row, n) => row.Validate(n),
        static (table, n) => table[Math.Clamp(n, 0, table.Count - 1)],
        static table =>
        {
            if (table.Count == 0) throw new InvalidOperationException("the bike table is empty");
            _ = table.Derived(Derivation.Make);
        });

    /// <summary>The garage's own line-up: what every game rides unless it was given another table.</summary>
    public static readonly RowTable<BikeRow> Standard = Table(Rows);

    /// <summary>A bike table of <paramref name="rows"/>, checked as the standard one is.</summary>
    public static RowTable<BikeRow> Table(IEnumerable<BikeRow> rows) => new(Kind, rows);

    /// <summary>What the ride and the model read, worked out from the rows together.</summary>
    sealed class Derivation
    {
        public readonly BikeTuning[] Tunings;
        public readonly BikeDesign[] Designs;

        Derivation(BikeTuning[] tunings, BikeDesign[] designs) { Tunings = tunings; Designs = designs; }

        public static Derivation Make(RowTable<BikeRow> rows)
        {
            var tunings = new BikeTuning[rows.Count];
            var designs = new BikeDesign[rows.Count];
            for (int n = 0; n < rows.Count; n++)
            {
                var row = rows[n];
                int rank = 0, size = 0;
                foreach (var other in rows)
                {
                    if (other.Family != row.Family) continue;
                    if (other.Number < n) rank++;
                    size++;
                }
                tunings[n] = BikeCatalog.Derive(row);
                designs[n] = BikeDesign.Make(row, rank, size > 1 ? rank / (float)(size - 1) : 0f);
            }
            return new Derivation(tunings, designs);
        }
    }

    public static int FamilyOf(this RowTable<BikeRow> bikes, int n) => bikes.Of(n).Family;

    public static string NameOf(this RowTable<BikeRow> bikes, int n) => bikes.Has(n) ? bikes[n].Name : "Bike " + n;

    /// <summary>Every bike's tuning, in number order.</summary>
    public static IReadOnlyList<BikeTuning> Tunings(this RowTable<BikeRow> bikes) => bikes.Derived(Derivation.Make).Tunings;

    /// <summary>Bike <paramref name="n"/>'s tuning, or the nearest bike's for a number outside the table.</summary>
    public static BikeTuning Tuning(this RowTable<BikeRow> bikes, int n) => bikes.Derived(Derivation.Make).Tunings[Math.Clamp(n, 0, bikes.Count - 1)];

    internal static BikeDesign Design(this RowTable<BikeRow> bikes, int n) => bikes.Derived(Derivation.Make).Designs[Math.Clamp(n, 0, bikes.Count - 1)];
}
