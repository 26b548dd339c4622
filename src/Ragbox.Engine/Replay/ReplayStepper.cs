using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;

namespace Ragbox.Engine.Replay;

/// <summary>
/// Steps a room one tick at a time, live or from a record, the same way: the tick's input and
/// viewport go in, the room steps <see cref="TickClock.TickSeconds"/>, the input's edges are cleared.
/// </summary>
public static class ReplayStepper
{
    /// <summary>
    /// One tick of live play: the input the host left in the scene's input state (and the viewport)
    /// is recorded first, when a record is given, then the tick runs.
    /// </summary>
    public static void StepLive(Scene scene, ReplayRecord? record, int viewWidth, int viewHeight)
    {
        var input = scene.Services.Input;
        viewWidth = Math.Max(1, viewWidth);
        viewHeight = Math.Max(1, viewHeight);
        record?.BeforeTick(scene, TickInput.Capture(input, viewWidth, viewHeight));
        scene.MainCamera?.SetViewport(viewWidth, viewHeight);
        scene.Step(TickClock.TickSeconds);
        input.EndFrame();
    }

    /// <summary>One tick of a replay: the recorded input replaces whatever the scene's input held.</summary>
    public static void Step(Scene scene, in TickInput input)
    {
        var state = scene.Services.Input;
        input.ApplyTo(state);
        scene.MainCamera?.SetViewport(input.ViewWidth, input.ViewHeight);
        scene.Step(TickClock.TickSeconds);
        state.EndFrame();
    }

    /// <summary>
    /// The room of a checkpoint, in a fresh scene built by <paramref name="build"/> (by build index),
    /// with the session state it kept. Throws <see cref="RoomFileException"/> when the room is refused.
    /// </summary>
    public static Scene Start(ReplayCheckpoint checkpoint, Func<int, Scene> build)
    {
        var scene = RoomStore.Load(checkpoint.Room(), build, out _);
        if (checkpoint.Session is { } session && scene.MainCamera is { IsAlive: true } cam)
        {
            var used = new HashSet<Component>(ReferenceEqualityComparer.Instance);
            foreach (var (type, state) in session)
            {
                foreach (var c in cam.Entity.Components)
                {
                    if (c is not ISessionState s || c.GetType().Name != type || !used.Add(c)) continue;
                    s.RestoreSession(state);
                    break;
                }
            }
        }
        return scene;
    }
}
