using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Util;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Figure;

/// <summary>
/// What every item that meets a figure shares: telling a body part from anything else, finding the
/// figure behind it, the cries, and taking a figure apart. Every walk skips parts that are already
/// gone (a part swallowed by a vacuum stays listed in its figure), so nothing here throws.
/// </summary>
public static class FigureTouch
{
    /// <summary>The three plain kinds; the acid, the fire and the cauldron reach no other figure.</summary>
    public const string Stick = TemplateNames.Stick, Stick2 = TemplateNames.Stick2, Stick3 = TemplateNames.Stick3;

    /// <summary>The tags of a figure's parts: body and limbs, the root, the head.</summary>
    public static bool IsBodyPartTag(string tag) => tag is "telo1" or "stick" or "glava";

    /// <summary>True for an entity tagged as a figure's body part.</summary>
    public static bool IsBodyPart(Entity e) => IsBodyPartTag(e.Tag);

    /// <summary>
    /// The figure of a touched body part: the <see cref="stick"/> on the parent of a collider
    /// tagged "telo1", "stick" or "glava". Null for anything else, a removed part, or a part whose
    /// figure lost its <see cref="stick"/>.
    /// </summary>
    public static stick? FigureOf(Collider? touched) =>
        touched is { IsAlive: true } ? FigureOf(touched.Entity) : null;

    /// <summary>The figure of a body part: the <see cref="stick"/> on its parent; null for anything else.</summary>
    public static stick? FigureOf(Entity? e)
    {
        if (e is not { IsAlive: true } || !IsBodyPart(e)) return null;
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

    /// <summary>Plays clip 0 or clip 1, drawn with equal chance, on <paramref name="voice"/>.</summary>
    public static void PlayOneOf(SoundSource? voice, IReadOnlyList<SoundClip>? clips, int first, GameRandom random)
    {
        int k = random.Range(0, 2);
        if (voice == null || clips == null || clips.Count < first + 2) return;
        voice.Clip = clips[first + k];
        voice.Play();
    }

    /// <summary>Plays an item's own voice when it has one and a clip in it.</summary>
    public static void PlayOwn(SoundSource? voice)
    {
        if (voice is { IsAlive: true, Clip: not null }) voice.Play();
    }

    /// <summary>Removes the hinge of every live part of the figure; no forces.</summary>
    public static void PullHinges(stick figure)
    {
        for (int i = 0; i < figure.childrens.Length; i++)
            if (figure.Part(i) is { } part && part.GetComponent<HingeJoint>() is { } hinge)
                part.RemoveComponent(hinge);
    }

    /// <summary>The figure lies limp and loose and goes <see cref="stick.RemovalDelay"/> seconds later.</summary>
    public static void Doom(stick figure)
    {
        figure.stayOff();
        figure.joint = false;
        figure.timer = true;
    }
}
