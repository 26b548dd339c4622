using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A bucket of lava: any figure still held together by its joints that touches the lava is torn
/// apart, standing or already dead, and the lava hisses. Bursts of steam show where.
/// </summary>
public sealed class lavaBucket : Component
{
    /// <summary>Template value: the hiss played for every figure torn apart.</summary>
    public SoundSource? aSource;
    /// <summary>Template value: a burst of steam over the lava, played for every figure torn apart.</summary>
    public ParticleEmitter? steam;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { joint: true } figure) return;
        figure.Cry();
        figure.deleteJoints();
        FigureTouch.PlayOwn(aSource);
        if (steam is { IsAlive: true }) steam.Play();
    }
}
