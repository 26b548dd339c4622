using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The air horn: while held it blares, turns to the nearest figure part and, closer than three
/// units, drops that standing figure on the spot. Its sound waves show while it blares.
/// </summary>
public sealed class Truba : Component
{
    /// <summary>A standing figure whose nearest part is closer than this falls.</summary>
    public const float Reach = 3f;

    public SoundSource? aSource;
    public float rot_z;
    public Vector3 diff;

    protected override void OnCreate() => aSource = GetComponent<SoundSource>();

    protected override void FixedUpdate()
    {
        var waves = Entity.ChildCount > 0 ? Entity.GetChild(0) : null;
        if (HeldItem.IsHeld(Entity))
        {
            var target = HeldAim.Aim(this, ref rot_z, ref diff);
            if (target != null && (target.Position - Entity.Position).Length() < Reach
                && target.Parent?.GetComponent<stick>() is { stay: true } figure)
                figure.stayOff();
            if (aSource is { IsPlaying: false })
            {
                waves?.SetActive(true);
                aSource.Play();
            }
        }
        else
        {
            if (aSource is { IsPlaying: true }) aSource.Stop();
            if (waves is { ActiveSelf: true }) waves.SetActive(false);
        }
    }
}
