using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Devices;

namespace Ragbox.Game.Content.Feel;

/// <summary>
/// The washing machine's looks: while a figure is inside, the drum spins churning and the
/// cabinet (the drawing this sits on, a child of the machine) shakes; empty, both rest.
/// Only drawings move, so the machine's body stays where physics puts it.
/// </summary>
public sealed class WashDrum : Component
{
    public const string Spin = "spin";
    public const string Shake = "shake";

    /// <summary>The drum's drawing, with the spin clip and the churning voice.</summary>
    public Entity? drum;

    [Transient] private bool spinning;

    /// <summary>Whether the drum turns now.</summary>
    public bool Spinning => spinning;

    protected override void Update()
    {
        bool busy = Entity.Parent?.GetComponent<wash>() is { washGo: true };
        if (busy == spinning) return;
        spinning = busy;
        var shaker = GetComponent<Tween>();
        var spin = drum?.GetComponent<Tween>();
        var churn = drum?.GetComponent<SoundSource>();
        if (busy)
        {
            spin?.SetTrigger(Spin);
            shaker?.SetTrigger(Shake);
            churn?.Play();
        }
        else
        {
            spin?.StopAll();
            shaker?.StopAll();
            churn?.Stop();
        }
    }
}
