using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// Things a standing figure uses up at its first touch (pills, drinks, first-aid kits): who takes
/// it, and what is left of it afterwards.
/// </summary>
public static class Consumed
{
    /// <summary>
    /// The standing figure whose part this contact touches, if the thing is not used yet; marks it
    /// used then, so several contacts in one step use it once. Null otherwise.
    /// </summary>
    public static stick? TakenBy(ref bool used, in ContactInfo contact)
    {
        if (used) return null;
        if (FigureTouch.FigureOf(contact.Other) is not { stay: true } figure) return null;
        used = true;
        return figure;
    }

    /// <summary>
    /// The thing is gone: out of the hand if it is itself held (a figure dragged onto a lying thing
    /// stays held), its effect shown where it went, its entity removed.
    /// </summary>
    public static void UseUp(Component thing, display? controller, Entity? effect, Vector2 at)
    {
        HeldItem.Release(controller, thing.Entity);
        Show(thing.Scene, effect, at);
        thing.Scene.Remove(thing.Entity);
    }

    public static void Show(Scene scene, Entity? effect, Vector2 at)
    {
        if (effect is not { IsAlive: true } template) return;
        scene.Instantiate(template, at).SetActive(true);
    }
}
