using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

/// <summary>
/// The content one game rides on: its bikes, themes, modes and control schemes. A runtime reads its
/// own through <see cref="Of"/>; unless it was given others before its first read (<see cref="Use"/>,
/// which <see cref="Scenes.GameContent.Install"/> takes), those are the <see cref="Standard"/> tables,
/// shared by every runtime and never changed. A test build gives its runtime a table with an extra row
/// (<c>ContentTables.Standard with { Bikes = Bikes.Standard.With(row) }</c>) instead of swapping the
/// standard one, so games in the same process never see each other's rows.
/// </summary>
public sealed record ContentTables(RowTable<BikeRow> Bikes, RowTable<ThemeRow> Themes, RowTable<Mode> Modes, RowTable<ControlScheme> ControlSchemes)
{
    public static ContentTables Standard { get; } =
        new(Content.Bikes.Standard, Content.Themes.Standard, Content.Modes.Standard, Content.ControlSchemes.Standard);

    static readonly ConditionalWeakTable<Runtime, ContentTables> perRuntime = new();

    /// <summary>The runtime's tables: the ones it was given, or the standard ones from its first read on.</summary>
    public static ContentTables Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return perRuntime.GetValue(rt, static _ => Standard);
    }

    /// <summary>
    /// Gives <paramref name="rt"/> <paramref name="tables"/> before anything has read its content. Once
    /// read, a runtime keeps what it read: templates, scenes and caches have been built from it.
    /// </summary>
    public static void Use(Runtime rt, ContentTables tables)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(tables);
        if (perRuntime.TryGetValue(rt, out var had))
        {
            if (ReferenceEquals(had, tables)) return;
            throw new InvalidOperationException("the runtime's content was read already; give it its tables before installing the game");
        }
        perRuntime.Add(rt, tables);
    }
}
