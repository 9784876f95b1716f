namespace Zoltrane.Game.Content;

/// <summary>One lane of the road: its number (0 leftmost) and the x of its centre.</summary>
public readonly record struct RoadLane(int Number, float X);

/// <summary>
/// The road's cross-section and segment length, written once: the segment templates, the road
/// meshes, the scenery, the traffic lanes and the controls' lane width all read it. The numbers are
/// constants (tests and default arguments use them as such); <see cref="Lanes"/> is built from them
/// and the whole layout is checked once, when this type is first used.
/// </summary>
public static class RoadLayout
{
    /// <summary>Length of one road segment along +z.</summary>
    public const float SegmentLength = 400f;
    public const int LaneCount = 4;
    public const float LaneWidth = 6f;
    /// <summary>Half the asphalt's width: the lanes side by side.</summary>
    public const float HalfWidth = LaneCount * LaneWidth / 2f;
    /// <summary>The verges run from the asphalt's edge this far out.</summary>
    public const float VergeWidth = 8f;
    public const float VergeOuter = HalfWidth + VergeWidth;
    /// <summary>The barriers' inner faces, where the guard rails stand, just off the asphalt.</summary>
    public const float BarrierX = 12.5f;
    /// <summary>The roadside props stand beyond this, clear of the verge.</summary>
    public const float PropInner = 20.5f;
    public const float PropOuter = 72f;

    /// <summary>Lane centres, lane 0 leftmost.</summary>
    public static readonly IReadOnlyList<RoadLane> Lanes = Build();

    /// <summary>The x of lane <paramref name="lane"/>'s centre (lanes outside the road continue the spacing).</summary>
    public static float LaneX(int lane) => -HalfWidth + LaneWidth * (lane + 0.5f);

    static RoadLane[] Build()
    {
        if (LaneCount < 1 || !(LaneWidth > 0.5f)) throw new InvalidOperationException($"road: {LaneCount} lanes {LaneWidth} wide");
        if (!(BarrierX > HalfWidth && BarrierX < VergeOuter)) throw new InvalidOperationException($"road: barriers at {BarrierX} are not on the verge ({HalfWidth}..{VergeOuter})");
        if (!(PropInner >= VergeOuter && PropOuter > PropInner)) throw new InvalidOperationException($"road: props from {PropInner} to {PropOuter} stand on the verge");
        if (!(SegmentLength > 0f)) throw new InvalidOperationException($"road: segments {SegmentLength} long");
        var lanes = new RoadLane[LaneCount];
        for (int i = 0; i < LaneCount; i++) lanes[i] = new RoadLane(i, LaneX(i));
        return lanes;
    }
}
