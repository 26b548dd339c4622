/*
 * Saves rooms that hold pack things and loads them under a shelf that is the same, empty or
 * changed. Room builds the common starting point, and SaveAndLoad takes it through capture, bytes
 * and a fresh scene, then lets PackRoom.AfterLoad compare the loaded things with the packs now
 * installed and return notes for the player. The tests read those notes and also look at the
 * scene, its templates and the inventory. One test goes through a file on disk and PackRoom.Load
 * instead, to check the message the room library shows.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Items.Packs;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;
using Ragbox.Tests.Items.World;
using Ragbox.Tests.Persistence;

namespace Ragbox.Tests.Packs;

/// <summary>
/// Rooms with pack things: saved and loaded like any room, they play on alike; loaded where their
/// pack is gone or has changed, the rest of the room loads and the player is told which pack.
/// </summary>
public sealed class PackRoomTests
{
    /// <summary>A room of the sample pack's things beside a figure and a built-in barrel, a little settled.</summary>
    private static SceneHarness Room(PackShelf shelf)
    {
        var h = SceneHarness.Play(startingFigures: false, packs: shelf);
        h.PlaceFigure("Stick", new Vector2(-4, ConsumableScene.Floor));
        // The bomb, the hat and the cart are the three things that the notes in the tests below
        // count.
        h.Spawn("sample.bomb", SamplePack.OnFloor(-1f, 0.4f));
        h.Spawn("sample.tophat", SamplePack.OnFloor(2f, 0.25f));
        h.Spawn("sample.cart", SamplePack.OnFloor(6f, 0.75f));
        h.Spawn("bure2", SamplePack.OnFloor(-8f, 0.6f));
        h.Step(45);
        return h;
    }

    /// <summary>
    /// Keeps the loaded harness through the callback, because RoomStore.Load asks for a scene to
    /// fill and the tests need the harness around it. AfterLoad has to follow the load, since it
    /// judges the pack things that are in the scene by then.
    /// </summary>
    private static (SceneHarness loaded, IReadOnlyList<string> notes) SaveAndLoad(SceneHarness original, PackShelf now)
    {
        var bytes = RoomFile.Encode(RoomWriter.Capture(original.Scene, out var skipped));
        // Anything skipped at capture would turn up later as a puzzling difference between the
        // rooms, so it fails here with its name.
        Assert.True(skipped.Count == 0, "not saved: " + string.Join("; ", skipped));
        SceneHarness? loaded = null;
        RoomStore.Load(RoomFile.Decode(bytes), _ =>
        {
            // The scene gets a seed of its own, so random state that has to match the original
            // must come from the saved room.
            loaded = SceneHarness.Play(seed: 99, packs: now);
            return loaded.Scene;
        }, out _);
        return (loaded!, PackRoom.AfterLoad(loaded!.Scene));
    }

    /// <summary>
    /// Gives the live pack things that stand in the room as roots. Roots without a PackThing yield
    /// null, which OfType drops.
    /// </summary>
    private static List<PackThing> Things(Scene scene) =>
        scene.Roots.Where(r => r.Name != "Templates" && r.IsAlive).Select(r => r.GetComponent<PackThing>()).OfType<PackThing>().ToList();

    [Fact]
    public void A_room_with_pack_things_saves_loads_and_plays_on_alike()
    {
        var shelf = SamplePack.Load();
        var h = Room(shelf);
        var (loaded, notes) = SaveAndLoad(h, shelf);
        Assert.Empty(notes);
        Assert.Equal(Things(h.Scene).Select(t => (t.pack, t.version, t.thing)), Things(loaded.Scene).Select(t => (t.pack, t.version, t.thing)));
        // The rooms are compared as they stand first, and only then as they move on.
        RoomRoundTrip.AssertSameRoom(h.Scene, loaded.Scene);
        RoomRoundTrip.AssertMovesAlike(h, loaded, 2f, 0.02f);

        // The loaded bomb still goes off on a click and kills the figure, as the original's does.
        var figure = SceneHarness.StickOf(loaded.Scene.FindWithTag("stick").First());
        var bomb = loaded.Scene.Roots.First(r => r.Name == "sample.bomb(Clone)");
        // Puts the figure 1.5 units from the bomb, well inside the sample bomb's blast radius of
        // 5.
        figure.Entity.Position = bomb.Position + new Vector2(-1.5f, 0);
        loaded.Step(30);
        loaded.PressAt(bomb.Position);
        loaded.ReleaseAt(bomb.Position);
        Assert.False(bomb.IsAlive);
        Assert.False(figure.stay);
        loaded.AssertNoErrors();
    }

    [Fact]
    public void A_room_whose_pack_is_gone_loads_the_rest_and_names_the_pack()
    {
        var h = Room(SamplePack.Load());
        // Taken before the save and without the pack things, so it is the exact list of roots, in
        // order, that the loaded room must have.
        var before = h.Scene.Roots.Where(r => r.IsAlive && r.GetComponent<PackThing>() == null).Select(r => r.Name).ToList();
        var (loaded, notes) = SaveAndLoad(h, PackShelf.Empty);

        Assert.Equal(["The pack \"sample\" (version 1.0.0) is not installed: 3 things from it were left out."], notes);
        Assert.Empty(Things(loaded.Scene));
        // The template must be gone too, not only the copies, or the thing could still be spawned.
        Assert.Null(loaded.Scene.Roots.First(r => r.Name == "Templates").FindChild("sample.bomb"));
        // Everything else is there: the figure, the barrel, the room and the interface.
        loaded.Step();
        Assert.Equal(before, loaded.Scene.Roots.Where(r => r.IsAlive).Select(r => r.Name).ToList());
        Assert.DoesNotContain(loaded.Display.globalList, e => e.Name.StartsWith("sample.", StringComparison.Ordinal));
        Assert.Single(loaded.Scene.FindWithTag("stick"));
        Assert.Contains(loaded.Scene.Roots, r => r.Name == "bure2(Clone)");
        var buttons = new List<Ragbox.Game.Tools.createInstance>();
        foreach (var r in loaded.Scene.Roots) r.GetComponentsInChildren(buttons);
        // Inventory items are named "item_" and then the template, so this prefix finds the
        // buttons of any thing of the sample pack. Only live buttons count.
        Assert.DoesNotContain(buttons, b => b.IsAlive && b.Entity.Name.StartsWith("item_sample.", StringComparison.Ordinal));
        loaded.Step(60);
        loaded.AssertNoErrors();
    }

    [Fact]
    public void A_saved_room_file_loaded_without_its_pack_tells_the_player_which_pack()
    {
        var h = Room(SamplePack.Load());
        using var folder = new PackFolder();
        var rooms = new RoomLibrary(folder.Root);
        var path = Path.Combine(folder.Root, "packed.room");
        RoomStore.Save(h.Scene, path);

        // The scene is built without naming any packs, so the sample pack is missing on load. The
        // result can be null, hence the check below.
        var loaded = PackRoom.Load(rooms, path, _ => SceneHarness.Play(startingFigures: false).Scene, out var notes);

        Assert.NotNull(loaded);
        Assert.Single(notes);
        // The room goes by its file name without the extension, and the note follows in the same
        // message.
        Assert.Equal("Loaded \"packed\". The pack \"sample\" (version 1.0.0) is not installed: 3 things from it were left out.", rooms.Message);
        Assert.Single(loaded!.FindWithTag("stick"));
    }

    [Fact]
    public void A_room_whose_pack_has_changed_keeps_its_things_as_saved_and_offers_the_pack_as_it_is_now()
    {
        var h = Room(SamplePack.Load());
        using var folder = new PackFolder();
        var dir = Path.Combine(folder.Root, "sample");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Path.Combine(SamplePack.Folder, "sample")))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var json = File.ReadAllText(Path.Combine(dir, "pack.json"));
        // Two edits: the version tells the loader that the pack changed, and the bomb's blast
        // radius going from 5 to 3 gives a value that shows which version a given bomb came from.
        File.WriteAllText(Path.Combine(dir, "pack.json"), json.Replace("\"version\": \"1.0.0\"", "\"version\": \"1.1.0\"").Replace("\"radius\": 5, \"push\": 10000", "\"radius\": 3, \"push\": 10000"));
        var changed = folder.Load();
        // If the edited pack were refused, the test would be checking a missing pack and not a
        // changed one.
        Assert.Empty(changed.Problems);

        var (loaded, notes) = SaveAndLoad(h, changed);

        Assert.Equal(["The pack \"sample\" is version 1.1.0 now, the room was saved with 1.0.0: 3 things from it are as saved."], notes);
        var bomb = loaded.Scene.Roots.First(r => r.Name == "sample.bomb(Clone)");
        // The bomb in the room keeps the 5 it was saved with, while the template below has the new
        // 3, so loading must not write either one over the other.
        Assert.Equal(5f, bomb.GetComponent<PackBlast>()!.radius);
        var template = loaded.Scene.Roots.First(r => r.Name == "Templates").FindChild("sample.bomb")!;
        Assert.Equal(3f, template.GetComponent<PackBlast>()!.radius);
        Assert.Equal("1.1.0", template.GetComponent<PackThing>()!.version);
        // A new bomb from the inventory is the pack's new one.
        var fresh = loaded.Spawn("sample.bomb", SamplePack.OnFloor(10f, 0.4f));
        // A spawned bomb takes its radius from the new template, so old and new bombs stand in one
        // room with different values.
        Assert.Equal(3f, fresh.GetComponent<PackBlast>()!.radius);
        loaded.Step(30);
        loaded.AssertNoErrors();
    }
}
