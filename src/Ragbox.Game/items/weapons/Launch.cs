using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>What the launchers and the things they fire share: telling the launcher apart, and letting go of a spent item.</summary>
internal static class Launch
{
    /// <summary>True when <paramref name="touched"/> is <paramref name="launcher"/> or one of its parts.</summary>
    public static bool IsPartOf(Entity touched, Entity? launcher)
    {
        if (launcher == null) return false;
        for (var e = touched; e != null; e = e.Parent)
            if (e == launcher) return true;
        return false;
    }

    /// <summary>The shot and its launcher never touch: it leaves the muzzle without a bump.</summary>
    public static void IgnoreLauncher(Entity shot, Entity launcher)
    {
        var mine = new List<Collider>();
        var theirs = new List<Collider>();
        shot.GetComponentsInChildren(mine);
        launcher.GetComponentsInChildren(theirs);
        var physics = shot.Scene.Physics;
        foreach (var a in mine)
            foreach (var b in theirs)
                physics.IgnoreCollision(a, b);
    }

    /// <summary>An item that breaks or goes off in the hand leaves it: nothing stays hung on the pointer.</summary>
    public static void LetGo(Component item)
    {
        if (item.GetComponent<stickPress>() is { press: true } handle) handle.press = false;
        var d = display.Of(item);
        if (d == null) return;
        if (d.pressedInst == item.Entity) d.pressedInst = null;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge && item.Entity.Body is { } body && hinge.ConnectedBody == body)
            hinge.ConnectedBody = null;
    }

    /// <summary>Rotates the entity about <paramref name="point"/> by <paramref name="degrees"/>: it moves and turns.</summary>
    public static void RotateAround(Entity e, System.Numerics.Vector2 point, float degrees)
    {
        e.Position = point + Entity.Rotate(e.Position - point, degrees);
        e.Rotation += degrees;
    }
}
