/*
 * Tests the help, options and load screens of the play room, and the options as opened from the
 * menu. Room builds a play scene whose window, loader and settings live in memory, so the effect
 * of a click can be read from them directly. Much of the checking is about Escape: a press closes
 * the screen that is open, and only a press with no screen open asks the loader for the menu or,
 * in the menu, quits. Tests that need a room library keep it in a temporary directory that Dispose
 * removes.
 */
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>The help screen, the options screen, and Escape backing out of every screen before it leaves the room.</summary>
public sealed class HelpAndOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-help-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory is there only if something created it, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static (SceneHarness h, MemoryHostWindow window, RecordingLoader loader) Room(ISettingsStore? settings = null, RoomLibrary? rooms = null)
    {
        var window = new MemoryHostWindow();
        var loader = new RecordingLoader();
        var baseServices = SceneHarness.Services(out var input, out var audio, out var log, settings, loader: loader, rooms: rooms);
        // The harness services are copied into a new set that adds the window. Input, audio, log
        // and loader remain the same objects, so what the test feeds in and reads back is what the
        // scene uses.
        var services = new SceneServices
        {
            Input = input, Audio = audio, Log = log, Settings = baseServices.Settings, Seed = 1, Platform = baseServices.Platform,
            Loader = loader, Rooms = rooms, Window = window,
        };
        var h = SceneHarness.Over(PlayScene.Build(services, withStartingFigures: false), services);
        h.Step();
        return (h, window, loader);
    }

    /// <summary>
    /// Walks the entity first and then its children, depth first, and skips missing and empty
    /// texts. It does not look at whether an entity is active, so a closed screen can be read too.
    /// </summary>
    private static IEnumerable<string> Texts(Entity e)
    {
        if (e.GetComponent<UiElement>()?.Text is { Length: > 0 } t) yield return t;
        foreach (var c in e.Children)
            foreach (var s in Texts(c)) yield return s;
    }

    [Fact]
    public void F1_and_the_help_button_open_the_help_and_F1_or_Escape_close_it_without_leaving_the_room()
    {
        var (h, _, loader) = Room();
        var help = h.Ui("helpScreen");
        Assert.False(help.ActiveSelf);
        h.Input.PressKey(Key.F1); h.Step();
        Assert.True(help.ActiveSelf);
        h.Input.PressKey(Key.F1); h.Step();
        Assert.False(help.ActiveSelf);
        h.Click("helpButton");
        Assert.True(help.ActiveSelf);
        // Over the room: a click on it grabs nothing and spawns nothing.
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.False(help.ActiveSelf);
        Assert.Empty(loader.Requests);
        // With the help already closed, the same key now leaves the room.
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.Equal(new[] { GameScenes.MenuIndex }, loader.Requests);
    }

    [Theory]
    [InlineData("F1")]
    [InlineData("Escape")]
    [InlineData("Home")]
    [InlineData("Space")]
    [InlineData("Ctrl+Z")]
    [InlineData("Ctrl+Y")]
    [InlineData("Ctrl+S")]
    [InlineData("Ctrl+Shift+S")]
    [InlineData("Ctrl+O")]
    [InlineData("F11")]
    [InlineData("Delete")]
    [InlineData("Ctrl+D")]
    [InlineData("Ctrl+C")]
    [InlineData("Ctrl+V")]
    [InlineData("F")]
    [InlineData("Shift+click")]
    [InlineData("Ctrl+drag")]
    [InlineData("Right click")]
    [InlineData("Right drag")]
    [InlineData("Hold Alt")]
    [InlineData("Wheel")]
    [InlineData("Drag an icon")]
    [InlineData("Let go on the bin")]
    public void The_help_names_every_control(string control)
    {
        var (h, _, _) = Room();
        var texts = Texts(h.Ui("helpScreen")).ToList();
        // A text may name several controls separated by a comma and a space, and each part must
        // match in full. The F row is therefore not satisfied by a text that only says F1 or F11.
        Assert.Contains(texts, t => t.Split(", ").Contains(control) || t == control);
    }

    [Fact]
    public void Escape_closes_the_load_screen_then_the_options_and_only_then_leaves_for_the_menu()
    {
        // The library is given a directory of this test's own, so the load screen does not depend
        // on rooms saved elsewhere.
        var (h, _, loader) = Room(rooms: new RoomLibrary(dir));
        h.Click("loadButton");
        Assert.True(h.Ui("loadScreen").ActiveSelf);
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.False(h.Ui("loadScreen").ActiveSelf);
        Assert.Empty(loader.Requests);

        h.Click("optionsButton");
        Assert.True(h.Ui("optionsScreen").ActiveSelf);
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.False(h.Ui("optionsScreen").ActiveSelf);
        Assert.Empty(loader.Requests);

        h.Input.PressKey(Key.Escape); h.Step();
        Assert.Equal(new[] { GameScenes.MenuIndex }, loader.Requests);
    }

    [Fact]
    public void The_options_set_the_volume_and_mute_at_once_and_keep_them_with_multisampling_and_full_screen()
    {
        var settings = new MemorySettingsStore();
        var (h, window, _) = Room(settings);
        var audio = h.Audio;
        h.Click("optionsButton");
        // Prefers the text of a child named label and falls back to the element's own text, so it
        // serves buttons built either way.
        string Shown(string name) => h.Ui(name).FindChild("label")?.GetComponent<UiElement>()?.Text ?? h.Ui(name).GetComponent<UiElement>()!.Text!;
        Assert.Equal("100 %", h.Ui("volumeValue").GetComponent<UiElement>()!.Text);

        // Each click takes off ten: 100, 90, 80, 70. The setting holds percent while the audio
        // gets a fraction, 0.7.
        for (int i = 0; i < 3; i++) h.Click("volumeDown");
        Assert.Equal(70, settings.GetInt(SoundSettings.VolumeKey));
        Assert.Equal(0.7f, audio.MasterVolume, 3);
        Assert.Equal("70 %", h.Ui("volumeValue").GetComponent<UiElement>()!.Text);
        // Three clicks are enough to get from 70 back to 100; without a limit, twelve would give
        // 190.
        for (int i = 0; i < 12; i++) h.Click("volumeUp");
        Assert.Equal(100, settings.GetInt(SoundSettings.VolumeKey)); // no louder than full

        h.Click("muteButton");
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal("Muted", Shown("muteButton"));
        h.Click("volumeDown"); // turning the volume means wanting to hear it
        // Muting left the stored volume at 100, so one step down gives 90 and not a step down from
        // zero.
        Assert.Equal(0.9f, audio.MasterVolume, 3);
        Assert.Equal("On", Shown("muteButton"));

        // The button goes from Automatic to On and then to Off, and each choice is written to the
        // settings at once.
        Assert.Equal("Automatic", Shown("msaaButton"));
        h.Click("msaaButton");
        Assert.Equal(Multisampling.On, MultisamplingSetting.Read(settings));
        h.Click("msaaButton");
        Assert.Equal(Multisampling.Off, MultisamplingSetting.Read(settings));
        Assert.Equal("Off", Shown("msaaButton"));

        h.Click("fullScreenButton");
        Assert.True(window.FullScreen);
        Assert.Equal("On", Shown("fullScreenButton"));
        h.Click("closeOptions");
        Assert.False(h.Ui("optionsScreen").ActiveSelf);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(55, false, 0.55f)]
    [InlineData(55, true, 0f)]
    [InlineData(-4, false, 1f)]   // out of range reads as full volume
    [InlineData(400, false, 1f)]
    public void The_stored_volume_is_read_back_checked(int stored, bool muted, float heard)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SoundSettings.VolumeKey, stored);
        settings.SetInt(SoundSettings.MuteKey, muted ? 1 : 0);
        var audio = new RecordingAudio();
        SoundSettings.Apply(settings, audio);
        // A stored -4 is heard at full volume, so a bad value is replaced and not moved to the
        // nearest bound, which would be silence.
        Assert.Equal(heard, audio.MasterVolume, 3);
    }

    [Fact]
    public void The_menu_opens_the_same_options_and_Escape_closes_them_before_it_quits()
    {
        var loader = new RecordingLoader();
        var h = SceneHarness.Menu(loader: loader);
        h.Step();
        h.Click("optionsButton");
        Assert.True(h.Ui("optionsScreen").ActiveSelf);
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.False(h.Ui("optionsScreen").ActiveSelf);
        Assert.Equal(0, loader.Quits);
        h.Input.PressKey(Key.Escape); h.Step();
        Assert.Equal(1, loader.Quits);
    }

    [Fact]
    public void The_open_load_screen_shades_the_inventory_so_a_click_on_an_icon_behind_it_spawns_nothing()
    {
        var (h, _, _) = Room(rooms: new RoomLibrary(dir));
        var icon = h.Ui("item_Stick2");
        // The icon's place is read before the load screen opens, so the check below asks what now
        // lies on top at that very spot.
        var behind = h.ScreenOf(icon);
        h.Click("loadButton");
        Assert.True(h.Ui("loadScreen").ActiveSelf);
        Assert.NotSame(icon, h.Scene.InterfaceUnder(behind)?.Entity);
        h.Click(icon, reveal: false);
        // The room was built without starting figures, so anything in the list would have come
        // from this click.
        Assert.Empty(h.Display.globalList);
    }
}
