using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The basketball hoop: a ball that falls through the ring swishes the net (child 0's "mrezaGo")
/// and plays the hoop's sound. A ball going up through it does not count.
/// </summary>
public sealed class Obruc : Component
{
    public const string Ball = TemplateNames.Ball;
    public const string NetTrigger = "mrezaGo";

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var ball = overlap.OtherEntity;
        if (ball.Name != Ball || ball.Body is not { Velocity.Y: < 0 }) return;
        if (Entity.ChildCount > 0) Entity.GetChild(0).GetComponent<Tween>()?.SetTrigger(NetTrigger);
        GetComponent<SoundSource>()?.Play();
    }
}
