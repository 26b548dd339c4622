namespace Ragbox.Engine.Platform;

/// <summary>
/// The host's maker of clips: the last seconds of the window as an animated GIF (and, asked for,
/// as numbered PNG frames), written on a worker while play goes on. The play scene's clip button
/// asks; the note reads <see cref="Progress"/> and <see cref="Message"/> every frame.
/// </summary>
public interface IClipMaker
{
    /// <summary>
    /// Asks for a clip of the last seconds shown; with <paramref name="withFrames"/> the frames
    /// are also written as numbered PNG files. False when nothing can be written now (one is
    /// still being written, or nothing has been shown yet): <see cref="Message"/> says why.
    /// </summary>
    bool Request(bool withFrames);

    /// <summary>0 to 1 while a clip is being written, else null.</summary>
    float? Progress { get; }

    /// <summary>The last news for the player: where a clip went, or why it did not.</summary>
    string? Message { get; }

    /// <summary>Goes up by one with every new <see cref="Message"/>, so a note knows when to show it.</summary>
    int MessageNumber { get; }
}
