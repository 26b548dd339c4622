/*
 * Puts together the menu scene from code and returns it ready to run. The camera comes first
 * because the keys, the options and the room note all hang on its entity; the picture and the
 * interface follow. Each button gets its element and its handler's component before a UiButton is
 * bound to that handler. The last part depends on the room library in the services, and is where
 * continuing a kept room is offered and its failures are shown.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>The menu scene: the title, the play button, the mode toggle and the options over a calm room picture.</summary>
public static class MenuScene
{
    /// <summary>
    /// Rooms may be null, which leaves out both the Continue button and the note; a library without
    /// an autosave leaves out only the button.
    /// </summary>
    public static Scene Build(SceneServices services)
    {
        var scene = new Scene(GameScenes.MenuName, GameScenes.MenuIndex, services);
        var cam = EntityBuilder.Create(scene, "Main Camera").Tag("MainCamera").Sound().With(new MenuKeys());
        scene.MainCamera = cam.Entity.AddComponent(new Camera { OrthographicSize = 6f, Background = new Rgba(0.06f, 0.07f, 0.09f) });

        // Order -100 keeps the picture behind the portraits, which are drawn at 0.
        EntityBuilder.Create(scene, "background").At(0, 0).Sprite(new Sprite("room/bg3", 32, 16), -100, new Vector2(32, 16));
        // A figure portrait turning slowly on the left, another on the right.
        EntityBuilder.Create(scene, "spinnerLeft").At(-7.5f, -1.5f).Sprite(new Sprite("icons/Stick", 3.2f, 3.2f), 0).With(new Rotate());
        EntityBuilder.Create(scene, "spinnerRight").At(7.5f, -1.5f).Sprite(new Sprite("icons/stickman2", 3.2f, 3.2f), 0).With(new Rotate());

        var ui = EntityBuilder.Create(scene, "Interface").Entity;
        var top = new Vector2(0.5f, 1f);
        EntityBuilder.Create(scene, "title", ui).Interface(top, new Vector2(0, -230), new Vector2(960, 240), new Sprite("ui/title", 800, 200), 5);

        var play = EntityBuilder.Create(scene, "PlayButton", ui)
            .Interface(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(280, 280), new Sprite("ui/play", 128, 128), 10)
            .With(new MenuButton()).Entity;
        // Bound in a second step, since the handler belongs to the MenuButton that must already be
        // on the entity for GetComponent to find it.
        play.AddComponent(new UiButton { Tooltip = "Play" }).Bind(play.GetComponent<MenuButton>()!.OnClickPlay);

        // The same array gives the button its first picture and goes to MenuButton, so the order
        // of the two matters: index 0 is what shows at first.
        var modeSprites = new[] { new Sprite("ui/mode_0", 128, 128), new Sprite("ui/mode_1", 128, 128) };
        var mode = EntityBuilder.Create(scene, "ModeButton", ui)
            .Interface(new Vector2(0.5f, 0.5f), new Vector2(330, -90), new Vector2(150, 150), modeSprites[0], 10)
            .With(new MenuButton { sprites = modeSprites }).Entity;
        mode.AddComponent(new UiButton { Tooltip = "Switch mode" }).Bind(mode.GetComponent<MenuButton>()!.OnClickMode);

        // Which game this is, for whoever reports a fault: the version in the bottom right corner.
        var version = EntityBuilder.Create(scene, "version", ui)
            .Interface(new Vector2(1, 0), new Vector2(-190, 28), new Vector2(320, 40), null, 11).Entity.GetComponent<UiElement>()!;
        // Text only, with no sprite behind it; aligned to the right so that a longer version grows
        // away from the window's edge.
        version.Text = "Ragbox " + GameVersion.Text;
        version.FontSize = 24;
        version.TextAlign = 1;
        version.TextColor = new Rgba(0.92f, 0.94f, 0.98f, 0.95f);
        version.BlocksPointer = false;

        // Built before its button, which needs the returned object's Toggle to bind to.
        var options = OptionsScreen.Build(scene, ui, cam.Entity);
        PlayControls.Button(scene, ui, "optionsButton", new Vector2(-90, -90), new Sprite("ui/options", 128, 128), "Options: sound, multisampling, full screen",
            options.Toggle, new Vector2(120, 120), new Vector2(1, 1));

        // The room the game kept when it last closed (or crashed within the minute), to go on with.
        if (services.Rooms is { HasAutosave: true } rooms)
        {
            // Read once while the menu is built, so a click asks for this path even if the
            // library's own value changes later. The button's presence is settled at the same
            // moment.
            var path = rooms.AutosavePath;
            // Mirrors the mode button about the play button: x -330 against 330, with the same
            // height and size.
            var go = EntityBuilder.Create(scene, "ContinueButton", ui)
                .Interface(new Vector2(0.5f, 0.5f), new Vector2(-330, -90), new Vector2(150, 150), new Sprite("ui/load", 128, 128), 10).Entity;
            go.AddComponent(new UiButton { Tooltip = "Continue the last room" }).Bind(() => rooms.RequestLoad(path));
            // Anchored to the bottom middle of the button and 24 lower, so it moves with the
            // button; it lets the pointer through.
            var label = EntityBuilder.Create(scene, "label", go).Interface(new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(260, 40), null, 11).Entity.GetComponent<UiElement>()!;
            label.Text = "Continue";
            label.FontSize = 30;
            label.BlocksPointer = false;
        }
        // Tested apart from the autosave, so the note is there for a library that has nothing to
        // continue.
        if (services.Rooms is { } library)
        {
            // Why Continue did nothing: the room could not be loaded, or was still being saved.
            var note = EntityBuilder.Create(scene, "roomNote", ui, active: false)
                .Interface(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 64), new Sprite("ui/panel", 400, 200), 20).Entity.GetComponent<UiElement>()!;
            note.FontSize = 30;
            note.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.9f);
            note.BlocksPointer = false;
            // Placed on the camera because the note itself starts inactive. Starting from the
            // current message number, not from zero, marks the messages counted before this menu
            // as seen.
            cam.Entity.AddComponent(new RoomNote { note = note, seen = library.MessageNumber });
        }
        return scene;
    }
}
