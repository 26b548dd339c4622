using System.Numerics;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Content.Room;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>
/// Rooms written by earlier games keep loading. Each file format gets one fixture, saved by the
/// game of its time and never rewritten: three figures (one roped to a zombie, one torn apart 1 s
/// before the save, one just hurt and bleeding), 1.97 s into the room.
/// </summary>
public sealed class OldRoomTests
{
    public static TheoryData<int> Formats()
    {
        var data = new TheoryData<int>();
        for (int f = 1; f <= RoomFile.CurrentFormat; f++) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_room_of_every_format_loads_and_goes_on(int format)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", $"room-format-{format}.ragroom");
        Assert.True(File.Exists(path), $"format {format} has no fixture: save one room of it under tests/Ragbox.Tests/Persistence/Fixtures");
        SceneHarness? h = null;
        RoomStore.Load(path, _ => (h = SceneHarness.Play()).Scene, out var notes);
        Assert.NotNull(h);

        var figures = h!.Scene.FindWithTag("stick");
        Assert.Equal(new[] { "Stick(Clone)", "Stick4(Clone)", "stickman(Clone)" }, figures.Select(f => f.Name));
        var (hurt, zombie, torn) = (figures[0], figures[1], figures[2]);
        Assert.Equal(7, hurt.GetComponent<stick>()!.health);
        Assert.True(zombie.GetComponent<stick>()!.stickSkin > 0);
        Assert.False(torn.GetComponent<stick>()!.joint);
        Assert.Equal(1.9667, h.Scene.Time.GameTime, 3);
        Assert.True(Vector2.Distance(new Vector2(-2.999f, -3.498f), hurt.GetChild(1).Position) < 0.01f);
        var d = h.Display;
        Assert.Equal(hurt.GetChild(1), Assert.Single(d.ropeList));
        Assert.Equal(zombie.GetChild(1), Assert.Single(d.ropeList2));

        // Torn 1 s before the save, removed 2 s after tearing: gone 1 s after the load, not before.
        h.StepSeconds(0.9f);
        Assert.True(torn.IsAlive);
        h.StepSeconds(0.2f);
        Assert.False(torn.IsAlive);
        // The rope still holds the two.
        h.StepSeconds(1f);
        Assert.True(Vector2.Distance(hurt.GetChild(1).Position, zombie.GetChild(1).Position) < 3.2f);
        Assert.All(notes, n => Assert.Contains("starts again", n));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_component_added_to_the_game_after_the_save_comes_from_the_template_and_one_gone_since_is_skipped()
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.PlaceFigure("Stick2", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(30);
        var room = RoomWriter.Capture(h.Scene);
        // As if saved by a game that had no posture rule, and had a component this game lost.
        var posture = Ragbox.Engine.Persistence.RoomFileTypeName.Of(typeof(Posture));
        ((JsonArray)room["componentTypes"]!).Remove(((JsonArray)room["componentTypes"]!).First(t => t!.GetValue<string>() == posture));
        foreach (var c in (JsonArray)room["components"]!)
            if (c!["type"]!.GetValue<string>() == posture) c["type"] = "Ragbox.Game.Gone, Ragbox.Game";

        SceneHarness? loaded = null;
        RoomStore.Load(room, _ => (loaded = SceneHarness.Play()).Scene, out var notes);
        Assert.Contains(notes, n => n.Contains("Ragbox.Game.Gone") && n.Contains("skipped"));
        var figure = loaded!.Scene.FindWithTag("stick").Single();
        Assert.NotNull(figure.GetComponent<Posture>());
        // Bumped, the figure straightens up again: the rule came from the template and works.
        var head = figure.GetChild(0);
        head.Body!.AngularVelocity = 400;
        loaded.StepSeconds(2f);
        Assert.InRange(head.Rotation, -8f, 8f);
        loaded.AssertNoErrors();
    }

    [Fact]
    public void A_part_added_to_a_template_after_the_save_is_given_to_old_copies_and_a_part_torn_off_in_the_room_stays_off()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick3", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(20);
        // A lower leg torn off for good, without taking the figure with it.
        var lost = figure.Children[^1];
        lost.GetComponent<Ragbox.Game.Tools.stickPress>()!.destroyFather = false;
        string lostName = lost.Name;
        h.Scene.Remove(lost);
        h.Step(2);
        var room = RoomWriter.Capture(h.Scene);

        SceneHarness? loaded = null;
        RoomStore.Load(room, _ =>
        {
            loaded = SceneHarness.Play();
            // The game has grown: the template now carries a badge the saving game did not know.
            var template = loaded.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick3")!;
            var badge = loaded.Scene.CreateEntity("badge", template, active: true);
            badge.LocalPosition = new Vector2(0.1f, 0.4f);
            badge.AddComponent(new Ragbox.Engine.Rendering.SpriteRenderer { Sprite = new Ragbox.Engine.Rendering.Sprite("icons/Stick3", 0.2f, 0.2f) });
            return loaded.Scene;
        }, out var notes);

        var copy = loaded!.Scene.FindWithTag("stick").Single();
        var got = copy.FindChild("badge");
        Assert.NotNull(got);
        Assert.True(got!.ActiveInHierarchy);
        Assert.True(Vector2.Distance(copy.TransformPoint(new Vector2(0.1f, 0.4f)), got.Position) < 0.01f);
        Assert.Null(copy.FindChild(lostName));
        Assert.Contains(notes, n => n.Contains("badge"));
        loaded.StepSeconds(1f);
        loaded.AssertNoErrors();
    }

    private static Entity Part(Entity parent, string name, Vector2 at)
    {
        var e = parent.Scene.CreateEntity(name, parent, active: true);
        e.LocalPosition = at;
        e.AddComponent(new Ragbox.Engine.Rendering.SpriteRenderer { Sprite = new Ragbox.Engine.Rendering.Sprite("icons/Stick3", 0.1f, 0.1f) });
        return e;
    }

    /// <summary>
    /// Parts deeper down: the saving game's figure had a scarf on its chest; one figure lost it in
    /// the room. The game has since given the chest a badge and the scarf a knot.
    /// </summary>
    [Fact]
    public void Parts_a_template_gained_deep_down_reach_old_copies_and_a_deep_part_torn_off_stays_off()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var saving = h.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick3")!;
        Part(saving.GetChild(1), "scarf", new Vector2(0.05f, 0.1f));
        var whole = h.PlaceFigure("Stick3", new Vector2(-2, RoomBuilder.FloorTop));
        var bare = h.PlaceFigure("Stick3", new Vector2(2, RoomBuilder.FloorTop));
        Assert.NotNull(bare.GetChild(1).FindChild("scarf"));
        h.Scene.Remove(bare.GetChild(1).FindChild("scarf"));
        h.Step(20);
        var room = RoomWriter.Capture(h.Scene);

        SceneHarness? loaded = null;
        RoomStore.Load(room, _ =>
        {
            loaded = SceneHarness.Play();
            var template = loaded.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick3")!;
            var scarf = Part(template.GetChild(1), "scarf", new Vector2(0.05f, 0.1f));
            Part(template.GetChild(1), "badge", new Vector2(-0.1f, 0.2f));
            Part(scarf, "knot", new Vector2(0.02f, -0.03f));
            return loaded.Scene;
        }, out var notes);

        var figures = loaded!.Scene.FindWithTag("stick");
        Assert.Equal(2, figures.Count);
        var (w, b) = (figures[0], figures[1]);
        Assert.True(w.Position.X < b.Position.X);
        foreach (var f in figures)
        {
            // The badge sits on each chest where the template has it, and is up.
            var chest = f.GetChild(1);
            var badge = chest.FindChild("badge");
            Assert.NotNull(badge);
            Assert.True(badge!.ActiveInHierarchy);
            Assert.True(Vector2.Distance(chest.TransformPoint(new Vector2(-0.1f, 0.2f)), badge.Position) < 0.01f, $"badge at {badge.Position}");
        }
        // The knot on the scarf that is still there; the torn-off scarf stays off and gets no knot.
        var keptScarf = w.GetChild(1).FindChild("scarf");
        Assert.NotNull(keptScarf);
        var knot = keptScarf!.FindChild("knot");
        Assert.NotNull(knot);
        Assert.True(Vector2.Distance(keptScarf.TransformPoint(new Vector2(0.02f, -0.03f)), knot!.Position) < 0.01f, $"knot at {knot.Position}");
        Assert.Null(b.GetChild(1).FindChild("scarf"));
        Assert.DoesNotContain(RoomPathsOf(b), n => n is "scarf" or "knot");
        Assert.Single(RoomPathsOf(w), n => n == "knot");
        Assert.Equal(2, notes.Count(n => n.Contains("badge")));
        Assert.Equal(1, notes.Count(n => n.Contains("knot")));
        loaded.StepSeconds(1f);
        loaded.AssertNoErrors();
    }

    /// <summary>
    /// A component of a kind the room already had elsewhere, given to a template part since the
    /// save (a second picture on the chest), is new in the game: the template keeps it and old
    /// copies get it. A hinge torn out of a copy in the room, which the saved template had, stays out.
    /// </summary>
    [Fact]
    public void A_component_of_a_known_kind_added_to_a_template_part_reaches_old_copies_and_a_torn_hinge_stays_torn()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick3", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(20);
        var shin = figure.Children[^1];
        string shinName = shin.Name;
        shin.RemoveComponent(shin.GetComponent<HingeJoint>()!);
        h.Step(2);
        var room = RoomWriter.Capture(h.Scene);

        SceneHarness? loaded = null;
        var added = new Ragbox.Engine.Rendering.SpriteRenderer { Sprite = new Ragbox.Engine.Rendering.Sprite("icons/Stick3", 0.15f, 0.15f) };
        RoomStore.Load(room, _ =>
        {
            loaded = SceneHarness.Play();
            var template = loaded.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick3")!;
            template.GetChild(1).AddComponent(added);
            return loaded.Scene;
        }, out var notes);

        var template = loaded!.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick3")!;
        Assert.Contains(added, template.GetChild(1).Components);
        var copy = loaded.Scene.FindWithTag("stick").Single();
        var pictures = copy.GetChild(1).Components.OfType<Ragbox.Engine.Rendering.SpriteRenderer>().ToList();
        Assert.Equal(2, pictures.Count);
        Assert.NotSame(added, pictures[1]);
        Assert.Equal(0.15f, pictures[1].Sprite!.Width);
        Assert.Null(copy.FindChild(shinName)!.GetComponent<HingeJoint>());
        // Every other hinge of the figure is back.
        Assert.All(copy.Children.Where(c => c.Name != shinName && template.FindChild(c.Name)?.GetComponent<HingeJoint>() != null),
            c => Assert.NotNull(c.GetComponent<HingeJoint>()));
        loaded.StepSeconds(1f);
        loaded.AssertNoErrors();
    }

    private static IEnumerable<string> RoomPathsOf(Entity root)
    {
        yield return root.Name;
        foreach (var c in root.Children)
            foreach (var n in RoomPathsOf(c)) yield return n;
    }
}
