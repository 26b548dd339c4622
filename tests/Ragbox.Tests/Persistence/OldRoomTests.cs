using System.Numerics;
using System.Text.Json.Nodes;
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
}
