using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// One piece of the nunchaku. A piece moving faster than <see cref="MinSpeed"/> along either
/// axis, held or not, hurts a standing figure it hits by 4 with a cry and blood, then rests for
/// just over <see cref="CoolDown"/> s. Removing a piece (the bin) removes the whole nunchaku.
/// </summary>
public sealed class nuncake : Component
{
    public const float MinSpeed = 10f;
    public const float CoolDown = 0.25f;
    public const int Damage = 4;

    public bool col;
    public float colTimer;

    protected override void Update()
    {
        if (!col) return;
        colTimer += Scene.Time.DeltaTime;
        if (colTimer <= CoolDown) return;
        colTimer = 0;
        col = false;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        var parent = contact.OtherEntity.Parent;
        if (parent is not { Tag: "stick" } || col) return;
        if (Entity.Body is not { } body) return;
        // The speed it came in with, not what is left after the hit.
        var v = body.VelocityBeforeStep;
        if (MathF.Abs(v.X) <= MinSpeed && MathF.Abs(v.Y) <= MinSpeed) return;
        if (parent.GetComponent<stick>() is not { stay: true } figure) return;
        figure.minusHealthWithSound(Damage);
        figure.createKrv(contact.Point);
        col = true;
    }

    protected override void OnRemove()
    {
        // Every piece asks for the whole assembly to go; only the first ask does anything.
        if (Entity.Parent is not { IsAlive: true } assembly) return;
        var d = display.Of(this);
        if (d?.pressedInst is { } held && IsUnder(held, assembly))
        {
            // The other piece may be in the hand: let go of it before it goes.
            if (held.GetComponent<stickPress>() is { } press) press.press = false;
            if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
            d.pressedInst = null;
        }
        d?.globalList.Remove(assembly);
        Scene.Remove(assembly);
    }

    private static bool IsUnder(Entity e, Entity root)
    {
        for (var p = e; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
