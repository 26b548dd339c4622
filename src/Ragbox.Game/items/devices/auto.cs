using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Devices;

/// <summary>The car: from the moment it appears it is driven towards +x for two seconds, then rolls on by itself.</summary>
public sealed class auto : Component
{
    /// <summary>Drive, in newtons on the car's body, per frame at 60 frames a second.</summary>
    public const float DriveForce = 20000f;
    /// <summary>Seconds of game time it drives.</summary>
    public const float DriveTime = 2f;

    public bool go = true;
    public float timer;

    protected override void Update()
    {
        if (!go) return;
        timer += Scene.Time.DeltaTime;
        if (timer > DriveTime)
        {
            timer = 0;
            go = false;
        }
        if (Entity.Body is { } body) FramePush.Add(body, new Vector2(DriveForce, 0));
    }
}
