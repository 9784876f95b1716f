using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

/// <summary>Dresses the race scenery in the chosen track theme's materials.</summary>
public sealed class level_UI_changer : Behaviour
{
    public GameObject side1, side2, Road;
    public Material jungle, desert, snow;
    public Material jungle_road, desert_road, snow_road;
    /// <summary>Every theme's verge and road materials by track number, the named pairs above among them.</summary>
    public Material[] sides = Array.Empty<Material>(), roads = Array.Empty<Material>();

    protected override void OnStart()
    {
        int track = Settings.GetInt(SettingsKeys.Scenemanager);
        var (side, road) = (uint)track < (uint)Math.Min(sides.Length, roads.Length) ? (sides[track], roads[track])
            : track switch
            {
                0 => (jungle, jungle_road),
                1 => (desert, desert_road),
                2 => (snow, snow_road),
                _ => ((Material)null, (Material)null),
            };
        if (side == null) return;
        side1.GetComponent<MeshRenderer>().Material = side;
        side2.GetComponent<MeshRenderer>().Material = side;
        Road.GetComponent<MeshRenderer>().Material = road;
    }
}
