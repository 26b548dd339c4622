using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// What the world's hazards share: finding the figure a touched collider belongs to, telling the
/// three plain kinds apart, and the burn cry.
/// </summary>
public static class FigureTouch
{
    /// <summary>The kinds the acid, the fire and the cauldron know; every other figure is out of their reach.</summary>
    public const string Stick = "Stick(Clone)", Stick2 = "Stick2(Clone)", Stick3 = "Stick3(Clone)";

    public static bool IsBodyPartTag(string tag) => tag is "telo1" or "stick" or "glava";

    /// <summary>
    /// The figure of a touched body part: the <see cref="stick"/> on the parent of a collider
    /// tagged "telo1", "stick" or "glava". Null for anything else, a removed part, or a part whose
    /// figure lost its <see cref="stick"/>.
    /// </summary>
    public static stick? FigureOf(Collider? touched)
    {
        if (touched is not { IsAlive: true }) return null;
        var e = touched.Entity;
        if (!IsBodyPartTag(e.Tag)) return null;
        return e.Parent is { IsAlive: true } parent ? parent.GetComponent<stick>() : null;
    }

    /// <summary>The figure's kind: the name of the entity that carries its <see cref="stick"/>.</summary>
    public static string KindOf(stick figure) => figure.Entity.Name;

    /// <summary>Burn cry 2 or 3 of the controller's sounds, with equal chance, on the figure's voice.</summary>
    public static void BurnCry(stick figure)
    {
        var clips = display.Of(figure)?.sounds;
        var voice = figure.GetComponent<SoundSource>();
        if (clips == null || clips.Length < 4 || voice == null) return;
        voice.Clip = clips[figure.Scene.Random.Range(2, 4)];
        voice.Play();
    }

    /// <summary>Plays an item's own voice when it has one and a clip in it.</summary>
    public static void PlayOwn(SoundSource? voice)
    {
        if (voice is { IsAlive: true, Clip: not null }) voice.Play();
    }
}
