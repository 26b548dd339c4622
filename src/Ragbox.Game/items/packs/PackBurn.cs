using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Packs;

/// <summary>
/// A pack's hot thing: the fire's burn with the pack's damage. A standing figure whose part
/// touches it loses health and cries out; the figure's own damage cool-down keeps two parts
/// touching together from costing twice.
/// </summary>
public sealed class PackBurn : Component
{
    /// <summary>Template value, checked by the pack's loader.</summary>
    public int damage = 2;

    protected override void OnContactBegin(in ContactInfo contact) => Burn(contact.Other);
    protected override void OnOverlapBegin(in ContactInfo overlap) => Burn(overlap.Other);

    private void Burn(Collider other)
    {
        if (FigureTouch.FigureOf(other) is not { stay: true } figure) return;
        figure.minusHealth(damage);
        FigureTouch.BurnCry(figure);
        FigureTouch.PlayOwn(GetComponent<SoundSource>());
    }
}
