using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The clip button at the top right, left of help (the bottom bar has no room left for it in a 4:3
/// window, and below options it would hide the right wall), and its note with the progress bar
/// high on the left, under the rooms' note: clear of the walls and the floor, where the room's own
/// events happen.
/// </summary>
public static class ClipInterface
{
    /// <summary>The button's middle, from the top right corner (reference units).</summary>
    public static readonly Vector2 ButtonAt = new(-200, -325);

    /// <summary>The note's left edge and its middle's distance from the top, under the rooms' note.</summary>
    public static readonly Vector2 NoteAt = new(PlayControls.NoteLeft, -(PlayControls.NoteFromTop + 80));
    public const float NoteWidth = 620f, NoteHeight = 64f;

    public static ClipButton Build(Scene scene, Entity camera)
    {
        var clip = camera.AddComponent(new ClipButton { barWidth = NoteWidth - 20 });
        var root = EntityBuilder.Create(scene, "Clip").Entity;
        PlayControls.Button(scene, root, "clipButton", ButtonAt, new Sprite("ui/clip", 128, 128),
            "Clip: the last 10 seconds as a GIF (F12; with Shift also its frames as PNG)", clip.Make,
            new Vector2(PlayInterface.ButtonSize, PlayInterface.ButtonSize), new Vector2(1, 1));

        var note = EntityBuilder.Create(scene, "clipNote", root, active: false)
            .Interface(new Vector2(0, 1), NoteAt, new Vector2(NoteWidth, NoteHeight), new Sprite("ui/panel", 400, 200), 220).Entity.GetComponent<UiElement>()!;
        note.Pivot = new Vector2(0, 0.5f);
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
