using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

/// <summary>
/// The seed a ride's traffic is drawn from. Every draw of a ride (the traffic on the road at the start,
/// the spawner's waits and lanes, each vehicle's speed and lane changes) comes from the runtime's one
/// random source, which <c>--seed</c> seeds when the game starts; a ride with a seed of its own
/// reseeds that same source as its scene is built, before the first draw. The daily ride takes the
/// seed of the day and mode, so everyone meets the same traffic that day; the checkpoint time trial
/// rides a fixed course, the same every time, so a best run there can ride beside the next as a ghost.
/// Any other ride goes on with the source as it stands.
/// </summary>
public static class RideSeed
{
    /// <summary>The fixed course of a checkpoint time trial of mode <paramref name="mode"/>.</summary>
    public static int CourseSeed(int mode) => DailyRide.StableHash("course:" + mode.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether a ride of <paramref name="mode"/> keeps to a fixed course, whatever the day.</summary>
    public static bool FixedCourse(RowTable<Mode> modes, int mode) => modes.Of(mode).Checkpoints;

    /// <summary>The seed of the coming ride, or null for one that goes on with the random source as it stands.</summary>
    public static int? Of(Runtime rt)
    {
        int mode = rt.Settings.GetInt(SettingsKeys.SelectedDriveType);
        var modes = ContentTables.Of(rt).Modes;
        if (DailyRide.Chosen(modes, rt.Settings)) return DailyRide.Seed(rt.App.UtcToday, mode);
        if (FixedCourse(modes, mode)) return CourseSeed(mode);
        return null;
    }

    /// <summary>Reseeds the random source for the ride about to be built; returns the seed, or null when it was left alone.</summary>
    public static int? Apply(Runtime rt)
    {
        var seed = Of(rt);
        if (seed is int s)
        {
            rt.Random.Reseed(s);
            rt.Log.Info($"ride: seed {s.ToString(CultureInfo.InvariantCulture)}" +
                (DailyRide.Chosen(ContentTables.Of(rt).Modes, rt.Settings) ? " (daily ride of " + DailyRide.DayText(rt.App.UtcToday) + ")" : " (fixed course)"));
        }
        return seed;
    }
}
