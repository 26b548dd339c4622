using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// What a snapshot of a full room costs: the play scene with its starting figures and one copy of
/// every inventory item spread over the floor, a second into play. Times the whole capture as the
/// game did it on the game loop, and the encoding of the file.
/// </summary>
internal static class SaveRoom
{
    public const int Runs = 40;
    private const int WarmupRuns = 5;

    public static Scene Build(bool items)
    {
        var scene = PlayScene.Build(new SceneServices { Seed = 1 }, withStartingFigures: true);
        var entries = InventoryCatalogue.Entries;
        for (int i = 0; i < (items ? entries.Length : 0); i++)
        {
            // Two rows across the room, clear of the walls.
            float span = 2 * RoomBuilder.WallInnerX - 4;
            float x = -RoomBuilder.WallInnerX + 2 + span * ((i / 2) + 0.5f) / ((entries.Length + 1) / 2);
            float y = RoomBuilder.FloorTop + 1.5f + (i % 2) * 3f;
            BenchRoom.Place(scene, entries[i].Template, new Vector2(x, y));
        }
        for (int f = 0; f < 60; f++) scene.Step(PairedRun.FrameTime);
        return scene;
    }

    public static IEnumerable<string> Lines()
    {
        yield return Line("play", Build(items: false));
        yield return Line("full", Build(items: true));
    }

    private static string Line(string name, Scene scene)
    {
        var capture = new double[Runs];
        var encode = new double[Runs];
        int bytes = 0;
        for (int i = -WarmupRuns; i < Runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var room = RoomWriter.Capture(scene);
            double c = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            bytes = RoomFile.Encode(room).Length;
            double e = sw.Elapsed.TotalMilliseconds;
            if (i < 0) continue;
            capture[i] = c;
            encode[i] = e;
            scene.Step(PairedRun.FrameTime);
        }
        return $"room={name} entities={scene.EntityCount} bytes={bytes} capture_ms={Median(capture):F3} encode_ms={Median(encode):F3}" + BenchRoom.Errors(scene);
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
