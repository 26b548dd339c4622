using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Devices;

/// <summary>A spark's short life: it removes itself once it has lived more than a tenth of a second.</summary>
public sealed class teslaEffect : Component
{
    /// <summary>Seconds of game time a spark lives.</summary>
    public const float Life = 0.1f;

    public float timer;

    protected override void Update()
    {
        timer += Scene.Time.DeltaTime;
        if (timer > Life) Scene.Remove(Entity);
    }
}
