using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Tools;

/// <summary>
/// Moves the drag anchor after the pointer, kept inside the room, and sets how hard its hinge may
/// pull what it holds.
///
/// The hinge gives rather than pins: a rigid pin on a body moved by position passes on whatever
/// force it takes to keep up, so a quick jerk tore figures apart in the hand. Its pull is capped
/// at <see cref="PullPerKilogram"/> times the mass of what is held (the whole figure for a body
/// part): firm enough that the grabbed point stays under the pointer and a flick throws a figure
/// at well over a hundred units a second, and the figure's joints are told to withstand twice that
/// while held.
/// </summary>
public sealed class MouseHinge : Component
{
    public const float MinX = -25.18f;
    public const float MaxX = 25f;
    public const float MinY = -5.7f;
    public const float MaxY = 17.76f;

    /// <summary>Strongest pull on what is held, in newtons per kilogram of it (about 100 g).</summary>
    public const float PullPerKilogram = 1000f;

    [Transient] private RigidBody? held;

    /// <summary>Largest pull the anchor puts on a thing of this mass, in newtons.</summary>
    public static float PullLimitFor(float mass) => mass * PullPerKilogram;

    protected override void Start()
    {
        // Finite from the start, so the hinge is built as one that gives.
        if (GetComponent<HingeJoint>() is { } hinge) hinge.MaxForce = PullLimitFor(1f);
    }

    protected override void Update()
    {
        var cam = Scene.MainCamera;
        if (cam == null || Entity.Body == null) return;
        // Aiming a held item by hand: the hand stays put while the pointer aims.
        if (PointerAim.Of(this) is { Steering: true }) return;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        Entity.Body.MovePosition(new Vector2(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY)));
    }

    protected override void FixedUpdate()
    {
        var hinge = GetComponent<HingeJoint>();
        var body = hinge?.ConnectedBody;
        if (body == held) return;
        held = body;
        if (body != null) hinge!.MaxForce = PullLimitFor(HeldMass(body));
    }

    /// <summary>The mass that hangs on the grabbed body: the whole figure or item it belongs to.</summary>
    public static float HeldMass(RigidBody body)
    {
        var root = body.Entity.GetComponent<stickPress>()?.father;
        if (root is not { IsAlive: true }) return body.SimulatedMass;
        float sum = 0;
        AddMasses(root, ref sum);
        return sum > 0 ? sum : body.SimulatedMass;
    }

    private static void AddMasses(Entity e, ref float sum)
    {
        if (e.Body is { Kind: BodyKind.Dynamic, IsSimulated: true } rb) sum += rb.SimulatedMass;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ActiveInHierarchy) AddMasses(kids[i], ref sum);
    }
}
