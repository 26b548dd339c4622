using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>The clip button below help and options at the top right, and its note with the progress bar to its left.</summary>
public static class ClipInterface
{
    /// <summary>The button's middle, from the top right corner (reference units).</summary>
    public static readonly Vector2 ButtonAt = new(-75, -575);
    public const float NoteWidth = 620f, NoteHeight = 64f;

    public static ClipButton Build(Scene scene, Entity camera)
    {
        var clip = camera.AddComponent(new ClipButton { barWidth = NoteWidth - 20 });
        var topRight = new Vector2(1, 1);
        var root = EntityBuilder.Create(scene, "Clip").Entity;
        PlayControls.Button(scene, root, "clipButton", ButtonAt, new Sprite("ui/clip", 128, 128),
            "Clip: the last 10 seconds as a GIF (F12; with Shift also its frames as PNG)", clip.Make,
            new Vector2(PlayInterface.ButtonSize, PlayInterface.ButtonSize), topRight);

        var note = EntityBuilder.Create(scene, "clipNote", root, active: false)
            .Interface(topRight, new Vector2(ButtonAt.X - 60, ButtonAt.Y), new Vector2(NoteWidth, NoteHeight), new Sprite("ui/panel", 400, 200), 220).Entity.GetComponent<UiElement>()!;
        note.Pivot = new Vector2(1, 0.5f);
        note.FontSize = 28;
        note.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.9f);
        note.BlocksPointer = false;
        clip.note = note;

        // Along the note's bottom edge, growing from its left.
        var bar = EntityBuilder.Create(scene, "clipBar", note.Entity, active: false)
            .Interface(new Vector2(0, 0), new Vector2(10, 8), new Vector2(1, 8), new Sprite("ui/panel", 400, 200), 221).Entity.GetComponent<UiElement>()!;
        bar.Pivot = new Vector2(0, 0.5f);
        bar.Color = TimeControls.Chosen;
        bar.BlocksPointer = false;
        clip.bar = bar;
        return clip;
    }
}
