using System.Collections;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Content.Figures;

/// <summary>
/// On a figure's health bar (a child of the torso): keeps it level and just above the head,
/// however the torso turns, so a carried or tumbling figure still shows a flat bar over its head.
/// It is placed once a frame after the physics steps, where the torso and head have ended up.
/// </summary>
public sealed class HealthBarLevel : Component
{
    /// <summary>Where the bar's left end sits relative to the head's centre, in world units (x right, y up).</summary>
    public Vector2 offset = new(-0.35f, 0.52f);

    // Found again when missing: a loaded room does not run Start again.
    [Transient] private stick? figure;

    protected override void Start()
    {
        Place();
        StartRoutine(WaitAndLevel());
    }

    // Routines resume after the frame's physics steps, when the torso and head have stopped moving.
    private IEnumerator WaitAndLevel()
    {
        while (true)
        {
            yield return null;
            Place();
        }
    }

    private void Place()
    {
        var torso = Entity.Parent;
        figure ??= torso?.Parent?.GetComponent<stick>();
        var head = figure?.Part(BodyPart.Head);
        if (torso?.Body is not { } tb || head?.Body is not { } hb) return;
        if (!tb.IsAwake && !hb.IsAwake) return; // nothing moved: it stays where it is
        float turn = tb.Rotation;
        var torsoAt = tb.Position;
        var want = hb.Position + offset;
        float rad = -turn * (MathF.PI / 180f);
        var d = want - torsoAt;
        var local = new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        // The torso's scale is 1, so its local units are world units.
        Entity.LocalPosition = local;
        Entity.LocalRotation = -turn;
    }
}
