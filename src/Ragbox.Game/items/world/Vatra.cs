using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A fire: a standing figure of the kinds it burns that steps into the flames loses health and
/// cries out, and the fire roars. <see cref="vatraIndex"/> picks the kinds and the damage; the
/// figure's own damage cool-down keeps two parts entering together from costing twice.
/// </summary>
public sealed class Vatra : Component
{
    /// <summary>Health the campfire (index 0) and the bonfire (index 1) take per burn.</summary>
    public const int CampfireDamage = 1, BonfireDamage = 3;

    /// <summary>Template value: 0 burns Stick2 and Stick3 by 1, 1 burns Stick and Stick3 by 3, anything else burns nobody.</summary>
    public int vatraIndex;

    /// <summary>Damage for a figure of <paramref name="kind"/> in a fire of <paramref name="index"/>; 0 when it does not burn.</summary>
    public static int DamageFor(int index, string kind) => index switch
    {
        0 when kind is FigureTouch.Stick2 or FigureTouch.Stick3 => CampfireDamage,
        1 when kind is FigureTouch.Stick or FigureTouch.Stick3 => BonfireDamage,
        _ => 0,
    };

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { stay: true } figure) return;
        int damage = DamageFor(vatraIndex, FigureTouch.KindOf(figure));
        if (damage <= 0) return;
        figure.minusHealth(damage);
        FigureTouch.BurnCry(figure);
        FigureTouch.PlayOwn(GetComponent<SoundSource>());
    }
}
