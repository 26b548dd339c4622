using Ragbox.Game.Content.Room;

namespace Ragbox.Game.Items.World;

/// <summary>
/// How much of its lift a flying creature (the saucer, the drone) gives at a height. A steady lift
/// cannot hold a height: more than the weight climbs to the ceiling, less sinks to the floor. So
/// the lift is whole up to <see cref="Low"/> above the floor and eases off to none at
/// <see cref="High"/>: a creature whose full lift beats its weight settles in between, bobbing, at
/// the height of the view the room opens on.
/// </summary>
public static class CruiseLift
{
    /// <summary>Heights above the floor, in units, where the lift starts to ease off and where it is gone.</summary>
    public const float Low = 4.5f, High = 9.5f;

    /// <summary>The share of the lift at world height <paramref name="y"/>: 1 low down, 0 high up.</summary>
    public static float Share(float y) => Math.Clamp((High - (y - RoomBuilder.FloorTop)) / (High - Low), 0f, 1f);
}
