using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The alien ship: pushes itself up and to its side every frame and turns back whenever it hits
/// one of the room's walls. Its lift eases off with height (<see cref="CruiseLift"/>), so it
/// cruises at the height of the view instead of at the ceiling. It hurts no one.
/// </summary>
public sealed class AlienBrod : Component
{
    public static readonly Vector2 Thrust = new(1000f, 1150f);

    public int side = 1;

    protected override void Start() => side = Scene.Random.Range(0, 2) * 2 - 1;

    protected override void Update()
    {
        if (Entity.Body is { IsSimulated: true } body) FramePush.Add(body, new Vector2(Thrust.X * side, Thrust.Y * CruiseLift.Share(body.Position.Y)));
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        // The floor and ceiling carry "zid", the side walls "zid2": both are the room's walls.
        if (contact.OtherEntity.Tag is "zid" or "zid2") side = -side;
    }
}
