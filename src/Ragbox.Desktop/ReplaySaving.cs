using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Replay;

namespace Ragbox.Desktop;

/// <summary>
/// Saves the play room's record as a replay file when the room's button or F5 asks: the record is
/// copied on the game loop, written on a worker, and the room's note says when it is on disk.
/// </summary>
public sealed class ReplaySaving(string folder, ILog log) : IReplaySaver
{
    private bool asked;
    private Task<string>? writing;

    public string Folder { get; } = folder;

    public void RequestSave() => asked = true;

    /// <summary>On the game loop after the frame's ticks: starts an asked-for save, reports one that finished.</summary>
    public void Pump(Scene? live, ReplayRecord? record, RoomLibrary? rooms)
    {
        if (writing is { IsCompleted: true } done)
        {
            writing = null;
            if (done.IsCompletedSuccessfully)
            {
                log.Info($"replay saved: {done.Result}");
                rooms?.Tell($"Replay saved: {Path.GetFileNameWithoutExtension(done.Result)}");
            }
            else
            {
                var why = done.Exception?.InnerException?.Message ?? "unknown error";
                log.Error($"the replay could not be saved: {why}");
                rooms?.Tell($"The replay could not be saved: {why}");
            }
        }
        if (!asked) return;
        asked = false;
        if (live == null || record == null || record.IsEmpty)
        {
            rooms?.Tell("Nothing to save as a replay yet");
            return;
        }
        if (writing != null)
        {
            rooms?.Tell("Still saving the last replay, try again in a moment");
            return;
        }
        var copy = record.Copy();
        copy.HashEnd(live);
        var path = ReplayFolder.NewPath(Folder, DateTime.UtcNow);
        rooms?.Tell("Saving the replay...");
        writing = Task.Run(() =>
        {
            ReplayFile.Write(path, copy);
            return path;
        });
    }

    /// <summary>Quitting waits, for a while, for a replay still being written.</summary>
    public bool Finish(TimeSpan limit) => writing == null || writing.Wait(limit) || writing.IsCompleted;
}
