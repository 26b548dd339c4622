using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>Helpers the hazard tests share: who touched what on which step, and the cries heard.</summary>
internal static class HazardScene
{
    /// <summary>Death cries heard so far: clips 0 and 1 of the controller's figure sounds.</summary>
    public static int DeathCries(this SceneHarness h) => h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2");

    /// <summary>Burn cries heard so far: clips 2 and 3 of the controller's sounds.</summary>
    public static int BurnCries(this SceneHarness h) => h.Audio.CountOf("cry3") + h.Audio.CountOf("cry4");

    /// <summary>Hinge joints still holding the figure's parts together.</summary>
    public static int Hinges(Ragbox.Game.Figure.stick figure) =>
        figure.childrens.Count(c => c is { IsAlive: true } && c.Entity.GetComponent<HingeJoint>() != null);
}

/// <summary>Writes down every contact that begins on its entity, with the physics step it began on.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(long step, Entity other)> Begins = new();

    protected override void OnContactBegin(in ContactInfo contact) => Begins.Add((Scene.Time.FixedStepCount, contact.OtherEntity));
}
