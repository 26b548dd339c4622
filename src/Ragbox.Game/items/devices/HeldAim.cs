using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>Hand-held tools: running while held, turning to the nearest figure part, and what they do to a part they reach.</summary>
public static class HeldAim
{
    public const float Degrees = 57.29578f;

    /// <summary>
    /// Turns the tool so its own x axis points at the nearest part tagged "telo1" and returns that
    /// part; with none in the room the tool keeps its rotation and null comes back.
    /// </summary>
    public static Entity? Aim(Component tool, ref float rotZ, ref Vector3 diff)
    {
        var me = tool.Entity.Position;
        var target = display.Of(tool)?.getNearestStick(me);
        Vector2 to;
        if (PointerAim.At(tool, out var pointer)) to = pointer - me;
        else if (target != null) to = target.Position - me;
        else return null;
        if (to.LengthSquared() > 0) to = Vector2.Normalize(to);
        diff = new Vector3(to, 0);
        rotZ = MathF.Atan2(diff.Y, diff.X) * Degrees;
        tool.Entity.Rotation = rotZ;
        KeepUpright(tool.Entity, rotZ);
        return target;
    }

    /// <summary>
    /// Pointing left, a held item is mirrored top to bottom, drawing and outline alike, as the guns
    /// are: it stays the right way up (the dryer's handle under its nozzle) instead of turning over.
    /// </summary>
    public static void KeepUpright(Entity item, float rotZ)
    {
        var scale = item.LocalScale;
        float upright = MathF.Abs(rotZ) > 90f ? -MathF.Abs(scale.Y) : MathF.Abs(scale.Y);
        if (scale.Y != upright) item.LocalScale = new Vector2(scale.X, upright);
    }

    /// <summary>Shows the tool's first child (its moving air) while it runs, hides it otherwise.</summary>
    public static void ShowRunning(Component tool, bool running)
    {
        if (tool.Entity.ChildCount == 0) return;
        var shown = tool.Entity.GetChild(0);
        if (shown.ActiveSelf != running) shown.SetActive(running);
    }

    /// <summary>
    /// A held tool's step: while held it plays its voice and turns to the nearest figure part; put
    /// down it falls quiet; its moving air shows only while it runs.
    /// </summary>
    public static void Run(Component tool, ref float rotZ, ref Vector3 diff)
    {
        bool held = HeldItem.IsHeld(tool.Entity);
        var voice = tool.GetComponent<SoundSource>();
        if (held)
        {
            if (voice is { IsPlaying: false }) voice.Play();
            Aim(tool, ref rotZ, ref diff);
        }
        else if (voice is { IsPlaying: true }) voice.Stop();
        ShowRunning(tool, held);
    }

    /// <summary>The body part a held tool's reach starts to touch, with its figure; false while not held or for anything else.</summary>
    public static bool HeldOnPart(Component tool, in ContactInfo overlap,
        [NotNullWhen(true)] out Entity? part, [NotNullWhen(true)] out stick? figure)
    {
        part = null;
        figure = null;
        if (!HeldItem.IsHeld(tool.Entity) || !overlap.Other.IsAlive) return false;
        part = overlap.Other.Entity;
        figure = FigureTouch.FigureOf(part);
        return figure != null;
    }

    /// <summary>A standing figure a tool reaches cries out, drops and bleeds where it was reached.</summary>
    public static void Hurt(stick figure, Entity part)
    {
        if (!figure.stay) return;
        figure.Cry();
        figure.stayOff();
        figure.createKrv(part.Position);
    }
}
