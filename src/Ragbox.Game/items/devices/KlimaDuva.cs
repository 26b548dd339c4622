using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>The air conditioner's stream: it pushes every body within four units away from the unit, figures and items alike.</summary>
public sealed class KlimaDuva : Component
{
    public const float Radius = 4f;
    /// <summary>Push per body for one frame at 60 frames per second, before it is tuned to our figures.</summary>
    public const float Force = 80f;

    public bool duva = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (!duva) return;
        var centre = Entity.Position;
        float push = Force * DeviceRules.BlowShare;
        found.Clear();
        Scene.Physics.OverlapCircle(centre, Radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].IsAlive) continue;
            var e = found[i].Entity;
            // Blood drops and their droplets stay where they fell.
            if (e.Name == TemplateNames.Blood || e.Parent?.Name == TemplateNames.Blood || e.Body is not { } body) continue;
            FramePush.Away(body, centre, push);
        }
        found.Clear();
    }
}
