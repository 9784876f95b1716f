using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Frontend;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The garage's showpieces "showpiece_Bike/PlayerShowpiece0" … "PlayerShowpiece31": the ride's bike
/// models standing still, each carrying the ratings of how that bike rides. The ratings come from the
/// bike's tuning, scaled so that the best bike of the line-up fills each bar (full marks of 20 for
/// speed, 15 for acceleration and 100 for braking), and rounded to one decimal for the numbers.
/// </summary>
public static class ShowpieceTemplates
{
    public const string PathPrefix = HomeManager.ShowpiecePath;
    public const float SpeedFull = 20f, AccelerationFull = 15f, BrakingFull = 100f;

    public readonly record struct Ratings(float Speed, float Acceleration, float Breaking);

    /// <summary>Bike <paramref name="n"/>'s ratings on the scale of <paramref name="table"/>'s line-up (the nearest bike's outside it).</summary>
    public static Ratings RatingsOf(Content.RowTable<Content.BikeRow> table, int n)
    {
        var ratings = table.Derived(static t => new LineUpRatings(BuildRatings(t))).All;
        return ratings[Math.Clamp(n, 0, ratings.Length - 1)];
    }

    sealed record LineUpRatings(Ratings[] All);

    static Ratings[] BuildRatings(Content.RowTable<Content.BikeRow> table)
    {
        var bikes = Content.Bikes.Tunings(table);
        float top = bikes.Max(b => b.TopSpeed), accel = bikes.Max(b => b.acceration_speed), brake = bikes.Max(b => b.Break_speed);
        var list = new Ratings[bikes.Count];
        for (int n = 0; n < bikes.Count; n++)
        {
            var b = bikes[n];
            list[n] = new Ratings(
                Tenths(SpeedFull * b.TopSpeed / top),
                Tenths(AccelerationFull * b.acceration_speed / accel),
                Tenths(BrakingFull * b.Break_speed / brake));
        }
        return list;
    }

    static float Tenths(float v) => MathF.Round(v * 10f) / 10f;

    public static void Register(Runtime rt)
    {
        for (int n = 0; n < Content.ContentTables.Of(rt).Bikes.Count; n++)
        {
            int bike = n;
            rt.Templates.Register(PathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), r => Build(r, bike));
        }
    }

    /// <summary>The root stands on the stand's top face; the model's parent rides at its usual height above it.</summary>
    public static GameObject Build(Runtime rt, int n)
    {
        var root = rt.CreateObject("PlayerShowpiece" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var model = rt.CreateObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, BikeModels.RideHeight, 0f);
        BikeModels.Build(rt, n, model.Transform);
        var r = RatingsOf(Content.ContentTables.Of(rt).Bikes, n);
        root.AddComponent<Player_display_content>(c => { c.Speed = r.Speed; c.Acceleration = r.Acceleration; c.Breaking = r.Breaking; });
        return root;
    }
}
