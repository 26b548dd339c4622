using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>What the creatures and melee weapons share: finding the figure behind a touched collider, and the bite.</summary>
public static class CreatureBite
{
    /// <summary>True for the tags of a figure's body parts.</summary>
    public static bool IsBodyPartTag(string tag) => tag is "telo1" or "stick" or "glava";

    /// <summary>The figure a touched body part belongs to, or null when the collider is no body part.</summary>
    public static stick? FigureOf(Collider? other)
    {
        if (other is not { IsAlive: true } c) return null;
        var e = c.Entity;
        if (!IsBodyPartTag(e.Tag)) return null;
        return e.Parent?.GetComponent<stick>();
    }

    /// <summary>
    /// A bite on a standing figure: its death cry and the damage. The figure's own cool-down
    /// decides whether the damage lands; a limp figure is left alone.
    /// </summary>
    public static void Bite(Collider other, int damage)
    {
        if (FigureOf(other) is not { stay: true } figure) return;
        figure.Cry();
        figure.minusHealth(damage);
    }
}
