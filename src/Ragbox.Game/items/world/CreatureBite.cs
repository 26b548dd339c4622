using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>The creatures' bite.</summary>
public static class CreatureBite
{
    /// <summary>
    /// A bite on a standing figure: its death cry and the damage. The figure's own cool-down
    /// decides whether the damage lands; a limp figure is left alone.
    /// </summary>
    public static void Bite(Collider other, int damage)
    {
        if (FigureTouch.FigureOf(other) is not { stay: true } figure) return;
        figure.Cry();
        figure.minusHealth(damage);
    }
}
