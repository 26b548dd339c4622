using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The sparks and sounds of a shock, shared by the electric devices.</summary>
public static class ShockBurst
{
    /// <summary>How far sparks scatter around the point they are made at, each way.</summary>
    public const float Scatter = 0.5f;
    /// <summary>Sparks sit this high above a shocked part, around the chest of a standing figure.</summary>
    public const float Lift = 1f;

    /// <summary>
    /// <paramref name="count"/> sparks at <paramref name="part"/>, the figure's shock cry and the
    /// device's own sound. <paramref name="scale"/> 0 keeps the spark template's own size.
    /// </summary>
    public static void At(Component device, display d, stick figure, Vector2 part, int count, float scale)
    {
        var rnd = device.Scene.Random;
        for (int i = 0; i < count; i++)
        {
            float a = rnd.Range(-Scatter, Scatter), b = rnd.Range(-Scatter, Scatter);
            Spark(device.Scene, d, new Vector2(part.X + a, part.Y + Lift + b), scale);
        }
        if (figure.GetComponent<SoundSource>() is { } voice && d.sounds.Length >= 4)
        {
            voice.Clip = d.sounds[2 + rnd.Range(0, 2)];
            voice.Play();
        }
        device.GetComponent<SoundSource>()?.Play();
    }

    /// <summary>One spark in the look of the controller's template: random turn and picture, alive at once.</summary>
    public static void Spark(Scene scene, display d, Vector2 at, float scale)
    {
        if (d.sparks is not { IsAlive: true } pool) return;
        Show(scene, d, pool, at, scene.Random.Range(0f, 360f), scale);
    }

    /// <summary>A spark at a given turn with a random picture; <paramref name="scale"/> 0 keeps the template's size.</summary>
    public static void Spark(Scene scene, display d, Vector2 at, float rotation, float scale)
    {
        if (d.sparks is not { IsAlive: true } pool) return;
        Show(scene, d, pool, at, rotation, scale);
    }

    private static void Show(Scene scene, display d, EffectSprites pool, Vector2 at, float rotation, float scale)
    {
        int picture = d.strujaEffects.Length >= 4 ? scene.Random.Range(0, 4) : 0;
        var size = scale > 0 ? new Vector2(scale, scale) : d.struja?.LocalScale ?? Vector2.One;
        pool.Add(picture, at, rotation, size);
    }
}
