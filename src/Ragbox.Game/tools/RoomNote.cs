using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Tools;

/// <summary>
/// The menu's short note about rooms: what the room library tells after the menu opened (a room
/// that could not be loaded, a save still being written), shown for <see cref="RoomMenu.NoteTime"/>
/// seconds of real time.
/// </summary>
public sealed class RoomNote : Component
{
    public UiElement? note;

    /// <summary>Real seconds the news of a failed autosave stays up when the menu opens with it.</summary>
    public const float FailureTime = 8f;

    /// <summary>The last message already shown (or already there when the menu opened).</summary>
    public int seen;

    /// <summary>Real seconds the note on show stays up.</summary>
    public float left;

    protected override void Update()
    {
        if (Scene.Services.Rooms is not { } rooms || note == null) return;
        if (rooms.MessageNumber != seen)
        {
            seen = rooms.MessageNumber;
            note.Text = rooms.Message;
            left = RoomMenu.NoteTime;
            note.Entity.SetActive(true);
        }
        else if (left > 0)
        {
            left -= Scene.Time.UnscaledDeltaTime;
            if (left <= 0) note.Entity.SetActive(false);
        }
    }
}
