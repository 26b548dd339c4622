using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A vent box with a fan spinning behind its face: any figure still held together that touches
/// it is torn apart, leaving a splash of blood. The figure goes limp first (its motors off) and
/// then loses its hinges, so no motor is ever switched on a joint that is already gone.
/// </summary>
public sealed class Vent : Component
{
    /// <summary>Template value: a burst of shreds out of the grate, played for every figure torn apart.</summary>
    public ParticleEmitter? shreds;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { joint: true } figure) return;
        figure.stayOff();
        var parts = figure.childrens;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is { IsAlive: true } part && part.Entity.GetComponent<HingeJoint>() is { } hinge)
                part.Entity.RemoveComponent(hinge);
        // No removal is scheduled: a splash clears itself away once its droplets have flown.
        if (display.Of(this)?.krvObject is { IsAlive: true } blood)
            Scene.Instantiate(blood, overlap.OtherEntity.Position).SetActive(true);
        figure.Cry();
        figure.joint = false;
        figure.timer = true;
        if (shreds is { IsAlive: true }) shreds.Play();
    }
}
