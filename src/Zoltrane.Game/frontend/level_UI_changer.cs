using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

/// <summary>Dresses the race scenery in the chosen track theme's materials.</summary>
public sealed class level_UI_changer : Behaviour
{
    public GameObject? side1, side2, Road;
    public Material? jungle, desert, snow;
    public Material? jungle_road, desert_road, snow_road;
    /// <summary>Every theme's verge and road materials by track number, the named pairs above among them.</summary>
    public Material[] sides = Array.Empty<Material>(), roads = Array.Empty<Material>();

    protected override void OnStart()
    {
        int track = Settings.GetInt(SettingsKeys.Scenemanager);
        (Material? side, Material? road) = (uint)track < (uint)Math.Min(sides.Length, roads.Length) ? (sides[track], roads[track])
            : track switch
            {
                0 => (jungle, jungle_road),
                1 => (desert, desert_road),
                2 => (snow, snow_road),
                _ => (null, null),
            };
        if (side == null) return;
        Dress(side1, side);
        Dress(side2, side);
        Dress(Road, road);
    }

    static void Dress(GameObject? part, Material? material)
    {
        var renderer = part?.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material = material;
    }
}
