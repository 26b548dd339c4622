using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The flamethrower: while held it turns its nozzle (its x axis) towards the nearest figure part
/// and shows its flame (child 0); a standing figure whose part comes into its fire cries out and
/// loses 2 health, held or not. Tagged "noPress" it neither aims nor shows its flame.
/// </summary>
public sealed class BacacPlamena : Component
{
    public const int BurnDamage = 2;

    private float rot_z;
    private Vector3 diff;
    private bool pressed;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    /// <summary>The last aiming angle, in degrees.</summary>
    public float Aim => rot_z;

    protected override void Update()
    {
        if (Entity.Tag == "noPress") return;
        bool held = GetComponent<stickPress>()?.press ?? false;
        if (held && AimPoint() is { } aimAt)
        {
            var towards = aimAt - Entity.Position;
            if (towards.LengthSquared() > 0f)
            {
                var unit = Vector2.Normalize(towards);
                diff = new Vector3(unit, 0);
                rot_z = MathF.Atan2(diff.Y, diff.X) * 57.29578f;
                Entity.Rotation = rot_z;
                HeldAim.KeepUpright(Entity, rot_z);
            }
        }
        if (held != pressed)
        {
            if (Entity.ChildCount > 0) Entity.GetChild(0).SetActive(held);
            pressed = held;
        }
    }

    /// <summary>Where the held flamethrower points: the pointer while Alt is held, else the nearest figure part.</summary>
    private Vector2? AimPoint() =>
        PointerAim.At(this, out var pointer) ? pointer : D?.getNearestStick(Entity.Position)?.Position;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { stay: true } figure) return;
        FigureTouch.PlayOneOf(figure.GetComponent<SoundSource>(), D?.stickDead, 0, Scene.Random);
        figure.minusHealth(BurnDamage);
        GetComponent<SoundSource>()?.Play();
    }
}
