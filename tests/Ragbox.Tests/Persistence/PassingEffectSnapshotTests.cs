using System.Numerics;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>
/// The snapshots of play (undo steps, the autosave) in a crowded room: passing effects (blood
/// splashes and their droplets) are left out, and what is kept comes back exactly.
/// </summary>
public sealed class PassingEffectSnapshotTests
{
    /// <summary>A crowded room a second into play with three figures bleeding: live splashes, each with its droplets.</summary>
    private static SceneHarness BleedingCrowd()
    {
        var h = SceneHarness.Play(startingFigures: false);
        MixedRoom.Fill(h.Scene, 40, 20);
        h.StepSeconds(1f);
        foreach (var f in h.Scene.FindWithTag("stick").Take(3)) SceneHarness.StickOf(f).minusHealthWithBlood(2, f.GetChild(1).Position);
        h.Step(3);
        return h;
    }

    private static List<Entity> LiveEffects(Scene scene) => scene.Roots.Where(ShortLivedAttribute.IsPassingEffect).ToList();

    private static List<Entity> Splashes(Scene scene) => LiveEffects(scene).Where(e => e.GetComponent<Game.Figure.blood>() != null).ToList();

    private static int Count(Entity e) => 1 + e.Children.Where(c => c.IsAlive).Sum(Count);

    private static int BloodComponents(JsonObject room) =>
        room["components"]!.AsArray().Count(c => c!["type"]!.GetValue<string>().StartsWith("Ragbox.Game.Figure.blood,", StringComparison.Ordinal));

    [Fact]
    public void A_snapshot_of_a_crowded_room_leaves_the_splashes_out_and_the_rest_comes_back_exactly()
    {
        var h = BleedingCrowd();
        var effects = LiveEffects(h.Scene);
        var splashes = Splashes(h.Scene);
        Assert.True(splashes.Count >= 3, $"{splashes.Count} splashes");
        Assert.All(splashes, s => Assert.Equal(1 + Game.Content.Effects.EffectTemplates.DropletCount, Count(s)));

        // A list the room keeps that names a splash: the snapshot names none there.
        h.Display.globalList.Add(splashes[0]);
        int listed = h.Display.globalList.Count;

        var whole = RoomWriter.Capture(h.Scene);
        var snapshot = RoomWriter.Freeze(h.Scene, leaveOutEffects: true).Encode(out var skipped);
        Assert.Empty(skipped);
        // The splashes and their droplets are gone from the snapshot, and the room's other passing
        // effects (the fires' puffs); the splash template stays.
        Assert.Equal(whole["entities"]!.AsArray().Count - effects.Sum(Count), snapshot["entities"]!.AsArray().Count);
        Assert.Equal(BloodComponents(whole) - splashes.Count, BloodComponents(snapshot));
        Assert.True(BloodComponents(snapshot) >= 1, "the splash template was left out too");

        SceneHarness? loaded = null;
        RoomStore.Load(snapshot, _ => (loaded = SceneHarness.Play(seed: 99)).Scene, out var notes);
        Assert.Empty(notes);
        Assert.Empty(LiveEffects(loaded!.Scene));
        Assert.Equal(listed, loaded.Display.globalList.Count);
        Assert.DoesNotContain(loaded.Display.globalList, e => e is { IsAlive: true } && ShortLivedAttribute.IsPassingEffect(e));
        // Everything else as it was: written again from the restored room, it is the snapshot.
        RoomRoundTrip.AssertSameRoom(snapshot, RoomWriter.Capture(loaded.Scene));
        // And a splash made after the restore comes from the template as before.
        var figure = loaded.Scene.FindWithTag("stick")[5];
        SceneHarness.StickOf(figure).minusHealthWithBlood(2, figure.GetChild(1).Position);
        loaded.Step();
        Assert.Single(Splashes(loaded.Scene));
        loaded.AssertNoErrors();
        h.AssertNoErrors();
    }

    /// <summary>An undo taken while blood flies puts back the figures where they were, without the blood.</summary>
    [Fact]
    public void An_undo_in_a_crowded_room_brings_back_the_room_without_its_splashes()
    {
        var h = BleedingCrowd();
        var history = h.Scene.MainCamera!.Entity.GetComponent<UndoHistory>()!;
        // The stillest figure, so that the frame stepped after the undo moves it least.
        var figures = h.Scene.FindWithTag("stick");
        var figure = figures.MinBy(f => f.GetChild(1).Body!.Velocity.Length())!;
        int index = figures.IndexOf(figure);
        var torso = figure.GetChild(1);
        var at = torso.Position;
        int entities = h.Scene.EntityCount - LiveEffects(h.Scene).Sum(Count);
        history.Record();
        torso.Body!.Position += new Vector2(0, 4);
        h.PlaceFigure("Stick2", new Vector2(3, RoomBuilder.FloorTop + 8));
        h.Step(5);
        history.Undo();
        h.Step();
        Assert.Empty(Splashes(h.Scene));
        Assert.Equal(entities, h.Scene.EntityCount - LiveEffects(h.Scene).Sum(Count));
        var back = h.Scene.FindWithTag("stick")[index];
        Assert.Equal(figure.Name, back.Name);
        Assert.True(Vector2.Distance(at, back.GetChild(1).Position) < 0.05f, $"{back.GetChild(1).Position} vs {at}");
        h.AssertNoErrors();
    }
}
