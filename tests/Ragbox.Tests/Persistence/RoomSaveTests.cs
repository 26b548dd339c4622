using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>Whole rooms saved and loaded: the same state field by field, and the same motion afterwards.</summary>
public sealed class RoomSaveTests
{
    public static TheoryData<string> CatalogueTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var e in InventoryCatalogue.Entries) data.Add(e.Template);
        return data;
    }

    private static Entity Spawn(SceneHarness h, string template, Vector2 at)
    {
        var templates = h.Scene.Roots.First(r => r.Name == "Templates");
        var t = templates.FindChild(template) ?? throw new InvalidOperationException($"No template {template}");
        var copy = h.Scene.Instantiate(t, at);
        h.Display.globalList.Add(copy);
        copy.SetActive(true);
        return copy;
    }

    [Theory]
    [MemberData(nameof(CatalogueTemplates))]
    public void Every_catalogue_template_beside_a_figure_comes_back_field_by_field_and_moves_alike(string template)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.PlaceFigure("Stick", new Vector2(-1.5f, RoomBuilder.FloorTop));
        Spawn(h, template, new Vector2(1f, 1.5f));
        h.StepSeconds(1f); // falls, lands and settles into its work
        var (loaded, notes) = RoomRoundTrip.SaveAndLoad(h);
        Assert.Empty(notes);
        RoomRoundTrip.AssertSameRoom(h.Scene, loaded.Scene);
        RoomRoundTrip.AssertMovesAlike(h, loaded, 3f, 0.02f);
    }

    /// <summary>A room state to save: what is done to two figures standing side by side, and how long before the save.</summary>
    public static TheoryData<string> RoomStates() => new() { "live", "limp", "torn", "zombified", "roped", "cooling down", "dying slowly", "bleeding" };

    internal static void Prepare(SceneHarness h, string state, Entity a, Entity b)
    {
        var sa = SceneHarness.StickOf(a);
        switch (state)
        {
            case "live": h.StepSeconds(0.5f); break;
            case "limp": sa.stayOff(); h.StepSeconds(1f); break;
            // Torn 1 s before the save: its removal falls 1 s after the load.
            case "torn": sa.deleteJoints(); h.StepSeconds(1f); break;
            case "zombified": sa.changeZombie1(); SceneHarness.StickOf(b).changeZombie3(); h.StepSeconds(0.5f); break;
            case "roped":
            {
                var d = h.Display;
                d.ropeMode = 1;
                Click(h, a.GetChild(1));
                Click(h, b.GetChild(1));
                d.ropeMode = 0;
                Assert.Single(d.ropeList);
                h.StepSeconds(0.5f);
                break;
            }
            // Saved inside the 0.1 s cool-down routine: damage is refused until it ends.
            case "cooling down": sa.minusHealth(3); h.Step(2); break;
            case "dying slowly": sa.deathing = true; h.StepSeconds(1.5f); break;
            case "bleeding": sa.minusHealthWithBlood(2, a.GetChild(1).Position); h.Step(3); break;
        }
    }

    private static void Click(SceneHarness h, Entity e)
    {
        h.PressAt(e.Position);
        h.ReleaseAt(e.Position);
    }

    /// <summary>What a player sees of the figures, frame by frame.</summary>
    private static string Look(SceneHarness h)
    {
        var parts = new List<string>();
        foreach (var e in h.Scene.FindWithTag("stick"))
        {
            var s = SceneHarness.StickOf(e);
            parts.Add($"{e.Name} hp{s.health} {(s.stay ? "up" : "limp")} {(s.canMinus ? "" : "cool")} {(s.joint ? "whole" : "torn")} skin{s.stickSkin} hinges{e.Children.Count(c => c.GetComponent<HingeJoint>() != null)}");
        }
        parts.Add($"ropes{h.Display.ropeList.Count} entities{h.Scene.EntityCount} blood{h.Scene.TaggedRaw("krv").Count(x => x.IsAlive && x.ActiveInHierarchy)}");
        return string.Join(" | ", parts);
    }

    [Theory]
    [MemberData(nameof(RoomStates))]
    public void A_room_comes_back_and_goes_on_frame_by_frame_as_the_original(string state)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = h.PlaceFigure("Stick", new Vector2(-0.8f, RoomBuilder.FloorTop));
        var b = h.PlaceFigure("Stick4", new Vector2(1.2f, RoomBuilder.FloorTop));
        h.Step(10);
        Prepare(h, state, a, b);
        var (loaded, notes) = RoomRoundTrip.SaveAndLoad(h);
        Assert.Empty(notes);
        RoomRoundTrip.AssertSameRoom(h.Scene, loaded.Scene);
        loaded.Input.MoveTo(h.Input.PointerScreen); // the pointer is the player's, not the room's

        // The same thing happens on the same frame: removals, cool-downs, death ticks, ropes.
        for (int frame = 1; frame <= 180; frame++)
        {
            if (state == "cooling down" && frame == 5)
            {
                // Both refuse damage until the cool-down ends, then take it.
                foreach (var x in new[] { h, loaded })
                    foreach (var e in x.Scene.FindWithTag("stick")) SceneHarness.StickOf(e).minusHealth(1);
            }
            h.Step();
            loaded.Step();
            Assert.Equal(Look(h), Look(loaded));
        }
        RoomRoundTrip.AssertMovesAlike(h, loaded, 0f, 0.02f);
        if (state == "torn") Assert.DoesNotContain(h.Scene.FindWithTag("stick"), e => e.Name == "Stick(Clone)");
    }
}
