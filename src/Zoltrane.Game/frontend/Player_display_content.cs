using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The ratings a garage showpiece shows on its stat bars: display values only, the ride never reads
/// them. The bars reach full at a speed of 20, an acceleration of 15 and a braking of 100.
/// </summary>
public sealed class Player_display_content : Behaviour
{
    public float Speed;
    public float Acceleration;
    public float Breaking;
}
