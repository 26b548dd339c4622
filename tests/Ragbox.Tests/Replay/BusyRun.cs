using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Rendering;
using Ragbox.Engine.Replay;
using Ragbox.Game.Content;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Replay;

/// <summary>
/// A busy scripted run of the play room, driven only through input as a player drives it, at any
/// display rate: the script's events fall on the display frames, which step whole ticks through a
/// <see cref="TickClock"/>. It spawns a thing of every inventory category (typed into the list's
/// filter), throws figures, ties and cuts a rope, drops a thing in the bin, changes speeds, pauses
/// and steps, deletes everything and undoes it.
/// </summary>
internal sealed class BusyRun
{
    public const int ViewWidth = 1280, ViewHeight = 720;
    private readonly List<(double at, Action<Scene, InputState> act)> events = new();
    private double t;

    public double Length => t + 2.0;

    private void At(double after, Action<Scene, InputState> act)
    {
        t += after;
        events.Add((t, act));
    }

    private static Entity Ui(Scene s, string name)
    {
        Entity? Find(Entity e)
        {
            if (e.Name == name && e.IsAlive) return e;
            foreach (var c in e.Children) if (Find(c) is { } f) return f;
            return null;
        }
        foreach (var r in s.Roots) if (Find(r) is { } found) return found;
        throw new InvalidOperationException($"No entity named '{name}'.");
    }

    private static Vector2 UiAt(Scene s, string name) => s.InterfaceLayout().Bounds(Ui(s, name).GetComponent<UiElement>()!).Center;

    private static Vector2 Screen(Scene s, Vector2 world) => s.MainCamera!.WorldToScreen(world);

    /// <summary>Moves onto the point (found when the pointer gets there), presses and releases there.</summary>
    private void Click(Func<Scene, Vector2> where)
    {
        Vector2 at = default;
        At(0.1, (s, i) => i.MoveTo(at = where(s)));
        At(0.1, (_, i) => i.Press(at));
        At(0.1, (_, i) => i.Release(at));
    }

    private void ClickUi(string name) => Click(s => UiAt(s, name));

    private void Key(Key key, bool ctrl = false)
    {
        At(0.1, (_, i) => { i.CtrlHeld = ctrl; i.PressKey(key); });
        At(0.1, (_, i) => i.CtrlHeld = false);
    }

    /// <summary>The torso of the n-th live figure, in the room's creation order.</summary>
    private static Vector2 Figure(Scene s, int n)
    {
        var figs = s.FindWithTag("stick");
        return figs.Count == 0 ? Vector2.Zero : figs[n % figs.Count].GetChild(1).Position;
    }

    /// <summary>Grabs what is at the start, sweeps the pointer over <paramref name="seconds"/> and lets go at the end.</summary>
    private void Drag(Func<Scene, Vector2> from, Func<Scene, Vector2, Vector2> to, double seconds)
    {
        Vector2 start = default;
        At(0.1, (s, i) => { start = from(s); i.MoveTo(start); });
        At(0.1, (s, i) => i.Press(start));
        const int steps = 12;
        for (int k = 1; k <= steps; k++)
        {
            float f = k / (float)steps;
            At(seconds / steps, (s, i) => i.MoveTo(Vector2.Lerp(start, to(s, start), f)));
        }
        At(0.05, (s, i) => i.Release(i.PointerScreen));
    }

    /// <summary>Opens the list, clears what its filter kept from last time, types the name and clicks the first thing it keeps.</summary>
    private void Spawn(string label, string previous)
    {
        ClickUi("thingsButton");
        foreach (var _ in previous) At(0.05, (_, i) => i.PressKey(Ragbox.Engine.Input.Key.Backspace));
        At(0.2, (_, i) => i.Type(label));
        Click(s => s.InterfaceLayout().Bounds(FirstShown(s).GetComponent<UiElement>()!).Center);
        At(0.8, (_, _) => { });
    }

    private static Entity FirstShown(Scene s)
    {
        var list = s.MainCamera!.Entity.GetComponent<Ragbox.Game.SceneControl.display>()!.invList!.GetComponent<Ragbox.Game.Tools.ItemList>()!;
        return list.items.FirstOrDefault(e => e.ActiveInHierarchy) ?? throw new InvalidOperationException($"nothing shown for '{list.filter?.Value}', list open {list.Entity.ActiveInHierarchy}");
    }

    public static BusyRun Script()
    {
        var r = new BusyRun();
        r.At(0.5, (_, _) => { });
        string previous = "";
        foreach (ItemCategory c in Enum.GetValues<ItemCategory>())
        {
            var entry = InventoryCatalogue.Entries.First(e => e.Category == c);
            r.Spawn(entry.Label, previous);
            previous = entry.Label;
        }
        // Throws: figures flung up and sideways.
        r.Drag(s => Screen(s, Figure(s, 0)), (_, a) => a + new Vector2(300, -250), 0.25);
        r.At(0.8, (_, _) => { });
        r.Drag(s => Screen(s, Figure(s, 1)), (_, a) => a + new Vector2(-350, -200), 0.2);
        r.At(0.8, (_, _) => { });
        // A rope between two figures, then the rope tool put away.
        r.ClickUi("ropeButton");
        r.Click(s => Screen(s, Figure(s, 0)));
        r.Click(s => Screen(s, Figure(s, 1)));
        r.ClickUi("ropeButton");
        r.At(0.5, (_, _) => { });
        r.Drag(s => Screen(s, Figure(s, 1)), (_, a) => a + new Vector2(200, -150), 0.3);
        r.At(0.6, (_, _) => { });
        // A figure carried into the bin.
        r.Drag(s => Screen(s, Figure(s, 2)), (s, _) => UiAt(s, "bin"), 0.4);
        r.At(0.5, (_, _) => { });
        // Speeds, pause and a step while paused.
        r.ClickUi("speed3");
        r.At(1.0, (_, _) => { });
        r.Key(Ragbox.Engine.Input.Key.Minus);
        r.At(0.6, (_, _) => { });
        r.ClickUi("speed0");
        r.At(0.8, (_, _) => { });
        r.ClickUi("speed1");
        r.Key(Ragbox.Engine.Input.Key.Space);
        r.At(0.3, (_, _) => { });
        r.ClickUi("stepButton");
        r.Key(Ragbox.Engine.Input.Key.Period);
        r.Drag(s => Screen(s, Figure(s, 0)), (_, a) => a + new Vector2(100, -100), 0.2);
        r.Key(Ragbox.Engine.Input.Key.Space);
        r.At(1.0, (_, _) => { });
        // Everything deleted, then back.
        r.ClickUi("deleteAll");
        r.At(0.5, (_, _) => { });
        r.ClickUi("undoButton");
        r.At(0.8, (_, _) => { });
        r.Key(Ragbox.Engine.Input.Key.Z, ctrl: true);
        r.At(0.8, (_, _) => { });
        r.Drag(s => Screen(s, Figure(s, 0)), (_, a) => a + new Vector2(-200, -300), 0.25);
        r.At(1.0, (_, _) => { });
        return r;
    }

    /// <summary>
    /// Plays the script live at <paramref name="fps"/> display frames per second, recording, and
    /// returns the harness with the room where the run left it; the record ends on its hash.
    /// </summary>
    public SceneHarness Live(double fps, ReplayRecord record, ulong seed = 7)
    {
        var h = SceneHarness.Play(seed: seed);
        var clock = new TickClock();
        double frame = 1.0 / fps, now = 0;
        int next = 0;
        while (now < Length)
        {
            now += frame;
            while (next < events.Count && events[next].at <= now) events[next++].act(h.Scene, h.Input);
            int ticks = clock.Gather(frame);
            for (int k = 0; k < ticks; k++) ReplayStepper.StepLive(h.Scene, record, ViewWidth, ViewHeight);
        }
        record.HashEnd(h.Scene);
        return h;
    }

    /// <summary>A fresh play room for a record's checkpoint to be loaded into.</summary>
    public static Scene Fresh(int buildIndex) => SceneHarness.Play(seed: 99).Scene;
}
