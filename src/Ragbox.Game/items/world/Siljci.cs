using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// Spikes: any figure still held together that lands on the points is torn apart with blood at
/// the part that touched, standing or already dead. The spikes themselves make no sound.
/// </summary>
public sealed class Siljci : Component
{
    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { joint: true } figure) return;
        figure.Cry();
        figure.createKrv(overlap.OtherEntity.Position);
        figure.deleteJoints();
    }
}
