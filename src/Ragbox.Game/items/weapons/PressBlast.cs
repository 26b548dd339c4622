using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A blast that a body part sets off by pressing an item that outlives it (the push button, the
/// switch charge): the throw, the controller's blast sound on the item's voice, the explosion effect.
/// </summary>
public static class PressBlast
{
    /// <summary>Goes off at <paramref name="source"/>; the effect is drawn <paramref name="effectScale"/> times its size.</summary>
    public static void GoOff(Component source, float radius, float push, float effectScale)
    {
        var centre = source.Entity.Position;
        Blast.Explode(source, centre, radius, push, Blast.BarrelKinds, VictimBlood.CreateKrv, priming: false);
        var d = display.Of(source);
        if (source.GetComponent<SoundSource>() is { } voice && d is { sounds.Length: > 0 })
        {
            voice.Clip = d.sounds[0];
            voice.Play();
        }
        if (d?.explosion is { IsAlive: true } template)
        {
            var fx = source.Scene.Instantiate(template, centre);
            fx.LocalScale = new Vector2(effectScale, effectScale);
            fx.SetActive(true);
        }
    }
}
