/*
 * Checks room files as bytes on disk: what happens when they are damaged, inconsistent,
 * interrupted while being written, or saved by different code. RoomBytes produces good files from
 * a live scene, and Spoil damages a copy in one named way. Damage to the bytes must be caught
 * before a scene is built, while a broken room inside a sound file is caught during loading. The
 * kill test runs a separate worker process, found through WorkerDll and DotnetHost, because a save
 * can only be cut off truly by ending its process. Each test works in its own temporary folder.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>The room file on disk: damaged files are refused whole, a crash mid-save never costs the previous file.</summary>
public sealed class RoomFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-rooms-" + Guid.NewGuid().ToString("N"));

    public RoomFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Figures stand 2 apart starting at X -3, so five of them reach X 5. More figures make a
    /// longer file, which the kill test uses to tell its two rooms apart.
    /// </summary>
    private static byte[] RoomBytes(int figures = 2, float seconds = 0.5f)
    {
        var h = SceneHarness.Play(startingFigures: false);
        for (int i = 0; i < figures; i++) h.PlaceFigure("Stick", new Vector2(-3 + 2 * i, RoomBuilder.FloorTop));
        h.StepSeconds(seconds);
        return RoomFile.Encode(RoomWriter.Capture(h.Scene));
    }

    /// <summary>How a file is spoiled, and the words the player reads about it.</summary>
    public static TheoryData<string, string> Spoilt() => new()
    {
        { "empty", "empty" },
        { "not a room", "not a room file" },
        { "cut in the header", "not a room file" },
        { "cut after the header", "cut short" },
        { "cut one byte short", "cut short" },
        { "bytes added", "after its end" },
        { "bit flipped early in the room", "checksum" },
        { "bit flipped in the middle", "checksum" },
        { "bit flipped in the last byte", "checksum" },
        { "bit flipped in the checksum", "checksum" },
        { "length damaged", "header is damaged" },
        { "newer format", "newer version" },
    };

    private static byte[] Spoil(byte[] good, string how)
    {
        // The header ends at the first blank line; adding 2 steps over both newlines, so body is
        // the index of the first byte of the room.
        int body = good.AsSpan().IndexOf("\n\n"u8) + 2;
        // Flips one bit in a clone, leaving the length and the good bytes as they were, so only
        // the checksum can give the damage away.
        byte[] Flip(int at) { var b = (byte[])good.Clone(); b[at] ^= 0x10; return b; }
        string header = Encoding.ASCII.GetString(good, 0, body);
        // Swaps the header text but keeps the room bytes untouched, so a refusal can only come
        // from the header.
        byte[] WithHeader(string h) => Encoding.ASCII.GetBytes(h).Concat(good.Skip(body)).ToArray();
        // The label "sha256 " is 7 characters long, so an offset of 9 hits the third character of
        // the checksum itself. An unknown name throws, so a row added to Spoilt without a case
        // here fails at once.
        return how switch
        {
            "empty" => Array.Empty<byte>(),
            "not a room" => Encoding.UTF8.GetBytes("{\"hello\": 1}\n\nmore"),
            "cut in the header" => good[..20],
            "cut after the header" => good[..body],
            "cut one byte short" => good[..^1],
            "bytes added" => good.Concat(new byte[] { (byte)'\n' }).ToArray(),
            "bit flipped early in the room" => Flip(body + 10),
            "bit flipped in the middle" => Flip(body + (good.Length - body) / 2),
            "bit flipped in the last byte" => Flip(good.Length - 1),
            "bit flipped in the checksum" => Flip(header.IndexOf("sha256 ", StringComparison.Ordinal) + 9),
            "length damaged" => WithHeader(header.Replace("length ", "length x")),
            "newer format" => WithHeader(header.Replace($"format {RoomFile.CurrentFormat}", $"format {RoomFile.CurrentFormat + 1}")),
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_file_is_refused_with_a_plain_message_and_the_room_on_screen_stays(string how, string words)
    {
        var good = RoomBytes(figures: 1);
        var path = Path.Combine(dir, "spoilt" + RoomFolder.Extension);
        File.WriteAllBytes(path, Spoil(good, how));
        var current = SceneHarness.Play(startingFigures: false);
        var figure = current.PlaceFigure("Stick3", new Vector2(0, RoomBuilder.FloorTop));
        current.Step(5);
        int before = current.Scene.EntityCount;
        bool built = false;

        // The builder passed to Load only records that it was called, which is how the test learns
        // whether a scene was made before the refusal.
        var ex = Assert.Throws<RoomFileException>(() => RoomStore.Load(path, _ => { built = true; return SceneHarness.Play().Scene; }, out _));
        Assert.Contains(words, ex.Message, StringComparison.OrdinalIgnoreCase);
        Assert.False(built, "a refused file must be refused before any scene is made from it");
        Assert.Equal(before, current.Scene.EntityCount);
        Assert.True(figure.IsAlive);
        current.Step(5);
        current.AssertNoErrors();
    }

    [Fact]
    public void A_room_that_fails_to_go_back_leaves_nothing_half_done()
    {
        // A well-formed file whose room is broken inside: its entities point forwards.
        var room = RoomFile.Decode(RoomBytes(figures: 1));
        ((JsonObject)((JsonArray)room["entities"]!)[1]!)["parent"] = 5000;
        var path = Path.Combine(dir, "broken" + RoomFolder.Extension);
        // Writing the altered room through RoomFile gives it a fresh header that fits its content,
        // so the refusal has to come from the parent link and not from the checksum.
        RoomFile.Write(path, room);
        var ex = Assert.Throws<RoomFileException>(() => RoomStore.Load(path, _ => SceneHarness.Play().Scene, out _));
        Assert.Contains("out of order", ex.Message);
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_previous_file_whole()
    {
        var a = RoomBytes(figures: 2, seconds: 0.3f);
        var b = RoomBytes(figures: 5, seconds: 0.6f);
        var pathA = Path.Combine(dir, "a.bin");
        var pathB = Path.Combine(dir, "b.bin");
        File.WriteAllBytes(pathA, a);
        File.WriteAllBytes(pathB, b);
        var target = Path.Combine(dir, "room" + RoomFolder.Extension);
        // The target already holds room a, so even a kill before the worker finishes its first
        // save must find a whole file.
        RoomFile.WriteBytes(target, a);

        var random = new Random(7);
        var seen = new HashSet<int>();
        for (int round = 0; round < 16; round++)
        {
            using var p = Process.Start(new ProcessStartInfo(DotnetHost(), $"\"{WorkerDll()}\" \"{target}\" \"{pathA}\" \"{pathB}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Waiting for this line keeps the kill from landing while the worker is still starting
            // up, before it has saved anything.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // The upper bound is exclusive, so the delay is 1 to 39 ms. The seed fixes the delays,
            // but where in a save each kill lands still varies.
            Thread.Sleep(random.Next(1, 40));
            p.Kill(entireProcessTree: true);
            // The process must be gone before the file is read, or it could still be writing.
            p.WaitForExit();

            var bytes = File.ReadAllBytes(target);
            RoomFile.Decode(bytes); // whole and checked
            Assert.True(bytes.AsSpan().SequenceEqual(a) || bytes.AsSpan().SequenceEqual(b), $"round {round}: the file is neither room");
            // The length is enough to tell the rooms apart, because they hold two and five
            // figures.
            seen.Add(bytes.Length);
        }
        Assert.Single(RoomFolder.List(dir)); // temporaries of killed saves are not rooms
        // Some kills did land inside a write: their half-written temporaries are left beside the room.
        Assert.NotEmpty(Directory.GetFiles(dir, ".room" + RoomFolder.Extension + ".*.tmp"));
        Assert.Equal(2, seen.Count); // the child really was killed in different saves
    }

    [Fact]
    public void A_routine_whose_code_changed_since_the_save_starts_again_instead_of_resuming_blind()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var fig = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(10);
        SceneHarness.StickOf(fig).minusHealth(2); // a 0.1 s cool-down routine
        // Three steps put the capture in the middle of the cool-down, so resuming and starting
        // again would end on different frames.
        h.Step(3);
        var room = RoomWriter.Capture(h.Scene);
        // The figure's other routines (its health bar's) keep their code; only the cool-down's is changed.
        var routine = (JsonObject)((JsonArray)room["routines"]!).Single(r => r!["method"]!.GetValue<string>().Contains("WaitAndCanMinus"))!;
        routine["code"] = "0000000000000000"; // as if written by an older game

        SceneHarness? loaded = null;
        RoomStore.Load(room, _ => (loaded = SceneHarness.Play()).Scene, out var notes);
        Assert.Contains(notes, n => n.Contains("WaitAndCanMinus") && n.Contains("starts again"));
        var again = SceneHarness.StickOf(loaded!.Scene.FindWithTag("stick").Single());
        // The flag was saved as false and only the routine sets it back, so a routine that was
        // dropped instead of restarted would leave the figure stuck.
        Assert.False(again.canMinus);
        // Restarted on the first frame after the load, it runs its full 0.1 s: free on frame 8, not 4.
        int freed = 0;
        // Stops at the first free frame. If the flag stays false for all 12 frames, freed remains
        // 0 and falls outside the range below.
        for (int frame = 1; frame <= 12 && freed == 0; frame++)
        {
            loaded.Step();
            if (again.canMinus) freed = frame;
        }
        Assert.InRange(freed, 7, 8);
        loaded.AssertNoErrors();
    }

    private static string WorkerDll()
    {
        // The path comes from metadata stored in the test assembly when it is built. Without that
        // entry the value is null, and the assertion below fails with a readable message.
        var path = typeof(RoomFileTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(m => m.Key == "RagboxSaveWorkerDll")?.Value;
        Assert.True(path != null && File.Exists(path), $"the save worker is missing at {path}");
        return path!;
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the current process if
    /// it is dotnet itself, and last the plain name, left to the system's search path. A process
    /// called testhost.exe, for example, fails the second test and falls through to the plain name.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
