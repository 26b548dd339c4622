using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Util;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// What the machines share when they meet a figure: telling a body part from anything else,
/// the cry, and pulling the figure's hinges out. Every walk skips parts that are already gone
/// (a part swallowed by a vacuum stays listed in its figure), so nothing here throws.
/// </summary>
internal static class FigureTouch
{
    /// <summary>
    /// Share of a machine's named push that reaches a body part. The machines' numbers are tuned
    /// for parts about ten times heavier than ours, as the blast's are: at full strength a saw
    /// would fling a forearm off at 70 m/s.
    /// </summary>
    public const float PushScale = Blast.PushScale;

    /// <summary>Frame length the per-frame pushes are tuned for: the desktop's 60 frames a second.</summary>
    public const float TunedFrame = 1f / 60f;

    public static bool IsBodyPart(Entity e) => e.Tag is "telo1" or "stick" or "glava";

    /// <summary>The figure whose body part <paramref name="part"/> is, or null for anything else.</summary>
    public static stick? FigureOf(Collider? part)
    {
        if (part is not { IsAlive: true }) return null;
        var e = part.Entity;
        if (!IsBodyPart(e) || e.Parent is not { IsAlive: true } root) return null;
        return root.GetComponent<stick>();
    }

    /// <summary>
    /// How much of a per-frame push this frame gets, so that a push given per frame adds up to
    /// the same over a second of play whatever the frame rate (1 at 60 frames a second). Real
    /// frame time: in slow motion the physics steps shrink with the time scale already.
    /// </summary>
    public static float FramePace(Scene scene) => scene.Time.UnscaledDeltaTime / TunedFrame;

    /// <summary>Plays clip 0 or clip 1, drawn with equal chance, on <paramref name="voice"/>.</summary>
    public static void PlayOneOf(SoundSource? voice, IReadOnlyList<SoundClip>? clips, int first, GameRandom random)
    {
        int k = random.Range(0, 2);
        if (voice == null || clips == null || clips.Count < first + 2) return;
        voice.Clip = clips[first + k];
        voice.Play();
    }

    /// <summary>Removes the hinge of every live part of the figure; no forces.</summary>
    public static void PullHinges(stick figure)
    {
        for (int i = 0; i < figure.childrens.Length; i++)
            if (figure.Part(i) is { } part && part.GetComponent<HingeJoint>() is { } hinge)
                part.RemoveComponent(hinge);
    }

    /// <summary>
    /// Pulls the hinge of part <paramref name="i"/> and flings it by (1000 x a, 1000 x b) newtons
    /// for one step, a in {-2, -1, 0, 1} and b in {0, 1, 2}, drawn anew for each part (a first).
    /// The draws are made for a part that is gone too, so the parts after it get the same flings.
    /// </summary>
    public static void PullAndFling(stick figure, int i, GameRandom random)
    {
        var part = figure.Part(i);
        if (part?.GetComponent<HingeJoint>() is { } hinge) part.RemoveComponent(hinge);
        int a = random.Range(-2, 2);
        int b = random.Range(0, 3);
        part?.Body?.AddForce(new Vector2(1000f * a, 1000f * b) * PushScale);
    }

    /// <summary>Copies <paramref name="template"/> active at <paramref name="at"/>; nothing for a missing template.</summary>
    public static void Splash(Scene scene, Entity? template, Vector2 at)
    {
        if (template is not { IsAlive: true }) return;
        scene.Instantiate(template, at).SetActive(true);
    }

    /// <summary>The figure lies limp and loose and goes 2 s later.</summary>
    public static void Doom(stick figure)
    {
        figure.stayOff();
        figure.joint = false;
        figure.timer = true;
    }
}
