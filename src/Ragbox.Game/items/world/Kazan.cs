using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A cauldron: a standing figure of the kinds its brew knows that falls in dies on the spot
/// (limp, whole), or, for the poison brew, starts a slow death. <see cref="kazanIndex"/> picks the brew.
/// </summary>
public sealed class Kazan : Component
{
    public enum Effect { None, Kill, SlowDeath }

    /// <summary>Template value, 0 to 3: which kinds the brew takes and how (<see cref="EffectFor"/>).</summary>
    public int kazanIndex;
    /// <summary>Template value: brew thrown up out of the pot when it takes a figure.</summary>
    public ParticleEmitter? splash;

    public static Effect EffectFor(int index, string kind) => index switch
    {
        0 when kind is FigureTouch.Stick => Effect.Kill,
        1 when kind is FigureTouch.Stick2 or FigureTouch.Stick3 => Effect.Kill,
        2 when kind is FigureTouch.Stick or FigureTouch.Stick2 or FigureTouch.Stick3 => Effect.Kill,
        3 when kind is FigureTouch.Stick or FigureTouch.Stick2 or FigureTouch.Stick3 => Effect.SlowDeath,
        _ => Effect.None,
    };

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { stay: true } figure) return;
        switch (EffectFor(kazanIndex, FigureTouch.KindOf(figure)))
        {
            case Effect.Kill:
                figure.stayOff();
                FigureTouch.BurnCry(figure);
                FigureTouch.PlayOwn(GetComponent<SoundSource>());
                if (splash is { IsAlive: true }) splash.Play();
                break;
            case Effect.SlowDeath:
                // A slow death already running is not started again.
                if (!figure.deathing) figure.deathing = true;
                break;
        }
    }
}
