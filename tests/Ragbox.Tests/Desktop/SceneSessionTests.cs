using System.Numerics;
using System.Runtime.CompilerServices;
using Ragbox.Desktop;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Xunit.Abstractions;

namespace Ragbox.Tests.Desktop;

/// <summary>
/// Switching scenes the way the desktop host does, headless: the player goes from the menu to
/// the room and back, again and again, and nothing of a left scene may stay behind.
/// </summary>
[Collection(Ragbox.Tests.Harness.RunsAlone.Name)]
public sealed class SceneSessionTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// What a host keeps across scenes per thing it drew (the interface renderer's text, the
    /// audio's voices): entries stay while their owner reads as alive, the rule those caches use.
    /// </summary>
    private sealed class LivenessCache
    {
        private readonly Dictionary<UiElement, int> entries = new(ReferenceEqualityComparer.Instance);

        public void Saw(Scene scene)
        {
            foreach (var u in scene.Drawables.Interface) entries[u] = entries.GetValueOrDefault(u) + 1;
        }

        public void Forget()
        {
            foreach (var u in entries.Keys.ToArray()) if (!u.IsAlive) entries.Remove(u);
        }
    }

    private sealed class Host
    {
        public readonly InputState Input = new() { PointerScreen = new Vector2(-1000, -1000) };
        public readonly SceneSwitcher Switcher = new();
        public readonly SilentAudio Audio = new();
        public readonly LivenessCache Cache = new();
        public readonly SceneSession Session;

        public Host()
        {
            Session = new SceneSession(new SceneServices
            {
                Input = Input, Audio = Audio, Loader = Switcher, Settings = new MemorySettingsStore(), Log = new MemoryLog(), Seed = 7,
            });
        }

        public Scene Scene => Session.Current!;

        /// <summary>One frame as the host runs it: step, draw (here: the caches see it), then a switch if one was asked for.</summary>
        public void Frame(Key press = Key.None)
        {
            if (press != Key.None) Input.PressKey(press);
            Scene.Step(SceneSessionTests.Frame);
            Input.EndFrame();
            Cache.Saw(Scene);
            int next = Switcher.TakePending();
            if (next < 0) return;
            Session.UnloadCurrent();
            Audio.StopAll();
            Cache.Forget();
            Session.Load(next);
        }

        /// <summary>Menu -> room (a figure spawned, a splash bleeding, things moving) -> menu.</summary>
        public void Trip()
        {
            Assert.Equal(GameScenes.MenuName, Scene.Name);
            Frame(Key.Enter);
            Assert.Equal(GameScenes.PlayName, Scene.Name);
            var figure = GameScenes.PlaceFigure(Scene, "Stick3", new Vector2(2, -4))!;
            for (int i = 0; i < 20; i++) Frame();
            figure.GetComponent<stick>()!.BrokeJoint();
            for (int i = 0; i < 10; i++) Frame();
            Frame(Key.Escape);
            Assert.Equal(GameScenes.MenuName, Scene.Name);
            Frame();
        }
    }

    public static TheoryData<string, int, int> Switches => new()
    {
        { "the room, left for the menu", GameScenes.PlayIndex, GameScenes.MenuIndex },
        { "the menu, left for the room", GameScenes.MenuIndex, GameScenes.PlayIndex },
        { "the room, reloaded", GameScenes.PlayIndex, GameScenes.PlayIndex },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void At_the_switch_nothing_of_the_old_scene_is_left_alive(string claim, int from, int to)
    {
        var host = new Host();
        host.Session.Load(from);
        var old = host.Scene;
        if (from == GameScenes.PlayIndex)
        {
            // Something of everything: a spawned figure, its blood with a removal due later, bodies in motion.
            GameScenes.PlaceFigure(old, "Stick2", new Vector2(-3, -4))!.GetComponent<stick>()!.BrokeJoint();
        }
        for (int i = 0; i < 30; i++) host.Frame();
        var everything = new List<Entity>();
        foreach (var root in old.Roots) Collect(root, everything);
        Assert.True(old.Physics.BodyCount > 0 || from == GameScenes.MenuIndex, $"{claim}: the scene should have bodies before the switch");

        host.Session.UnloadCurrent();
        host.Session.Load(to);

        // Checked at the switch itself, before the new scene's first frame.
        Assert.NotSame(old, host.Scene);
        Assert.True(everything.Count > 3, claim);
        var alive = everything.Where(e => e.IsAlive).Select(e => e.Name).Take(5).ToArray();
        Assert.True(alive.Length == 0, $"{claim}: still alive after the switch: {string.Join(", ", alive)}");
        Assert.Equal((0, 0, 0), (old.EntityCount, old.Physics.BodyCount, old.Physics.JointCount));
        Assert.Empty(old.Roots);
        Assert.Equal(0, old.Drawables.Sprites.Count + old.Drawables.Lines.Count + old.Drawables.Interface.Count + old.Drawables.Particles.Count);
        Assert.True(host.Session.Errors.Count == 0, string.Join("\n", host.Session.Errors));
        // The new scene is whole and runs.
        Assert.True(host.Scene.EntityCount > 0);
        host.Frame();
        Assert.True(host.Session.Errors.Count == 0, string.Join("\n", host.Session.Errors));
    }

    [Fact]
    public void Many_trips_to_the_room_and_back_keep_memory_flat_and_let_the_first_room_go()
    {
        const int WarmTrips = 20;
        const int Trips = 200;
        // Before the scenes were unloaded each trip kept about half a megabyte.
        const long AllowedGrowth = 1024 * 1024;

        var host = new Host();
        host.Session.Load(GameScenes.MenuIndex);
        var firstRoom = FirstTrip(host);
        for (int i = 1; i < WarmTrips; i++) host.Trip();
        long warm = LiveBytes();
        for (int i = WarmTrips; i < Trips; i++) host.Trip();
        long end = LiveBytes();

        output.WriteLine($"live managed memory after {WarmTrips} trips {warm / 1024} KB, after {Trips} trips {end / 1024} KB");
        Assert.True(end - warm < AllowedGrowth,
            $"{Trips - WarmTrips} trips grew live memory by {(end - warm) / 1024} KB ({(end - warm) / (Trips - WarmTrips) / 1024.0:0.0} KB per trip)");
        Assert.False(firstRoom.IsAlive, "the first room is still reachable after the player left it");
        Assert.True(host.Session.Errors.Count == 0, string.Join("\n", host.Session.Errors));
    }

    /// <summary>Kept out of line so no local of the test method holds the first room.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FirstTrip(Host host)
    {
        host.Frame(Key.Enter);
        var room = new WeakReference(host.Scene);
        host.Frame();
        host.Frame(Key.Escape);
        host.Trip();
        return room;
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        foreach (var c in e.Children) Collect(c, into);
    }
}
