using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Weapons;

/// <summary>The fire zone: burns a standing figure that stays in its flames, 3 health at a time, at most every 0.5 s.</summary>
public sealed class bureFire : Component
{
    public const int BurnDamage = 3;
    /// <summary>Seconds of game time the flames rest after a burn.</summary>
    public const float CoolDown = 0.5f;

    public bool col;
    public float colTimer;

    protected override void Update()
    {
        if (!col) return;
        colTimer += Scene.Time.DeltaTime;
        if (colTimer > CoolDown)
        {
            col = false;
            colTimer = 0;
        }
    }

    protected override void OnOverlapContinue(in ContactInfo overlap)
    {
        if (col) return;
        var parent = overlap.Other.Entity.Parent;
        if (parent is not { Tag: "stick" } || parent.GetComponent<stick>() is not { stay: true } figure) return;
        figure.minusHealthWithSound(BurnDamage);
        col = true;
    }
}
