using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The home screen's list of kept replays (the folder of the game's <see cref="ReplayLibrary"/>),
/// newest first, a page at a time: when, the mode, track and bike, the score, distance and length.
/// A row opens the viewer on it; the list hides while the viewer shows and comes back when it closes.
/// Read again each time it opens.
/// </summary>
public sealed class ReplayList : Behaviour
{
    public const int RowsPerPage = 8;

    // Wired by the scene's builder; a list built without one of them goes on without it.
    public GameObject? panel;
    public ReplayViewer? viewer;
    public Button[] rows = Array.Empty<Button>();
    public Text[] captions = Array.Empty<Text>();
    public Text? note, page;

    List<ReplayEntry> entries = new();
    int first;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    protected override void OnStart()
    {
        var home = Find<HomeManager>();
        if (panel != null) home?.RegisterPanel(panel, Close);
        if (home != null) home.replays = this;
    }

    public void Open()
    {
        var library = ReplayLibrary.Of(Runtime);
        entries = library?.List() ?? new List<ReplayEntry>();
        first = 0;
        // A fresh list starts on its first row.
        var ring = panel?.GetComponent<FocusRing>();
        if (ring != null) ring.Default = null;
        if (note != null) note.Value = library == null ? "This game keeps no replays." : entries.Count == 0 ? "No runs kept yet: every run that reaches its results is kept here." : "";
        Fill();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void Older()
    {
        if (first + RowsPerPage < entries.Count) { first += RowsPerPage; Fill(); }
    }

    public void Newer()
    {
        if (first > 0) { first = Math.Max(0, first - RowsPerPage); Fill(); }
    }

    public void Play(int row)
    {
        int index = first + row;
        if ((uint)index >= (uint)entries.Count) return;
        var entry = entries[index];
        if (!ReplayFile.TryLoad(entry.Path, out var file, out var problem))
        {
            if (note != null) note.Value = "That replay cannot be read: " + problem + ".";
            return;
        }
        string? why = ReplayRun.Unplayable(file);
        if (why != null)
        {
            if (note != null) note.Value = "That replay cannot be played: " + why + ".";
            return;
        }
        panel?.SetActive(false);
        viewer?.Watch(file, () =>
        {
            // The viewer has no frame of its own to hand back through: the list comes back framing the row just watched.
            var ring = panel?.GetComponent<FocusRing>();
            if (ring != null) ring.Default = rows[row];
            panel?.SetActive(true);
        });
    }

    void Fill()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int index = first + i;
            bool shown = index < entries.Count;
            rows[i].GameObject.SetActive(shown);
            if (shown) captions[i].Value = Describe(entries[index]);
        }
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        if (page != null) page.Value = entries.Count == 0 ? "" : $"page {first / RowsPerPage + 1} of {pages}";
    }

    /// <summary>"03 Jan 13:45   Two way · Jungle · Bike name   1,234 points   2.35 km   0:45   crashed".</summary>
    string Describe(ReplayEntry e)
    {
        if (e.Summary == null) return "damaged: " + Path.GetFileName(e.Path) + " (" + e.Problem + ")";
        var s = e.Summary;
        var when = TimeZoneInfo.ConvertTime(new DateTimeOffset(s.StartedUtcTicks, TimeSpan.Zero), Runtime.App.Clock.LocalTimeZone);
        var o = s.Outcome;
        string length = ((int)(o.Seconds / 60)).ToString(CultureInfo.InvariantCulture) + ":" + ((int)o.Seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        string version = ReplayRun.Unplayable(s) != null ? "   (another version)" : "";
        var content = ContentTables.Of(Runtime);
        return when.ToString("dd MMM HH:mm", CultureInfo.InvariantCulture) + "   " + content.Modes.Of(s.Mode).Name + " \u00b7 " + content.Themes.Of(s.Theme).Name + " \u00b7 " + content.Bikes.NameOf(s.Bike)
            + "   " + o.Score.ToString("N0", CultureInfo.InvariantCulture) + " points   " + (o.Distance / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " km   " + length
            + (o.Ended ? "" : "   unfinished") + version;
    }
}
