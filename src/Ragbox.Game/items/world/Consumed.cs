using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.World;

/// <summary>Shows the short effect of a thing being used up; the effect removes itself.</summary>
public static class Consumed
{
    public static void Show(Scene scene, Entity? effect, Vector2 at)
    {
        if (effect is not { IsAlive: true } template) return;
        scene.Instantiate(template, at).SetActive(true);
    }
}
