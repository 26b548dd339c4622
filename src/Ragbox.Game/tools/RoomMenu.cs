using System.Globalization;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Game.Tools;

/// <summary>
/// Saving and loading from the play scene: save (Ctrl+S), save as a new room (Ctrl+Shift+S), the
/// load screen (Ctrl+O) listing the saved rooms with their picture and date, the autosave every
/// <see cref="RoomLibrary.AutosaveInterval"/> seconds of real time, and a short note on screen
/// after each. Saves are written by a worker while play goes on; the note says "Saved" when the
/// file is on the disk.
/// </summary>
public sealed class RoomMenu : Component
{
    /// <summary>Real seconds a note stays on screen.</summary>
    public const float NoteTime = 3f;
    public const int RowsShown = 6;
    public const float RowHeight = 120f;

    /// <summary>Longest room name the player may type.</summary>
    public const int MaxNameLength = 40;

    public Entity? loadScreen;
    public Entity? nameDialog;
    public UiElement? nameField;
    public string typedName = "";
    public Entity? rowsRoot;
    public UiElement? note;
    public Sprite? noPicture;

    [Transient] private float sinceAutosave;
    [Transient] private float noteLeft;
    [Transient] private int noteShown;
    // False on the first frame of a room, also of a loaded one: a room saved mid-drag must not
    // stay hung on the pointer of a player who is not holding the button.
    [Transient] private bool holdChecked;
    // The whole name is selected (the suggestion as the dialog opens, or after Ctrl+A): typing replaces it.
    [Transient] private bool nameSelected;

    /// <summary>The typed name's field while its text is selected.</summary>
    public static readonly Rgba SelectedField = new(0.35f, 0.55f, 0.95f);

    private RoomLibrary? Rooms => Scene.Services.Rooms;

    /// <summary>The player is typing a room name: keys are letters now, not shortcuts.</summary>
    public bool Typing => nameDialog is { ActiveInHierarchy: true };

    public static bool IsTyping(Component c) => c.MainCameraEntity?.GetComponent<RoomMenu>() is { Typing: true };

    protected override void Update()
    {
        var rooms = Rooms;
        if (rooms == null) return;
        var input = Scene.Services.Input;
        if (!holdChecked)
        {
            holdChecked = true;
            if (!input.PrimaryHeld) SceneControl.display.Of(this)?.LetGo();
        }
        if (Typing)
        {
            TypeName(input, rooms);
            ShowNote(rooms, Scene.Time.UnscaledDeltaTime);
            return;
        }
        if (input.CtrlHeld && input.KeyPressed(Key.S))
        {
            if (input.ShiftHeld) SaveAs(); else Save();
        }
        if (input.CtrlHeld && input.KeyPressed(Key.O)) ToggleLoadScreen();

        float real = Scene.Time.UnscaledDeltaTime;
        sinceAutosave += real;
        // Put off by a frame while the previous autosave is still being written.
        if (sinceAutosave >= rooms.AutosaveInterval && rooms.AutosaveInBackground(Scene)) sinceAutosave = 0;
        ShowNote(rooms, real);
    }

    public void Save() => Rooms?.Save(Scene);

    /// <summary>"Save as": asks for a name (the next free "Room N" to start with); Enter saves, Escape cancels.</summary>
    public void SaveAs()
    {
        var rooms = Rooms;
        if (rooms == null) return;
        if (nameDialog == null)
        {
            rooms.SaveAs(Scene);
            return;
        }
        typedName = rooms.NextFreeName();
        nameSelected = true;
        nameDialog.SetActive(true);
        ShowTypedName();
    }

    public void ConfirmName()
    {
        var rooms = Rooms;
        var name = typedName.Trim();
        nameDialog?.SetActive(false);
        if (rooms == null || name.Length == 0) return;
        rooms.Save(Scene, name);
    }

    public void CancelName() => nameDialog?.SetActive(false);

    private void TypeName(InputState input, RoomLibrary rooms)
    {
        if (input.KeyPressed(Key.Escape)) { CancelName(); return; }
        if (input.KeyPressed(Key.Enter)) { ConfirmName(); return; }
        bool changed = false;
        if (input.CtrlHeld && input.KeyPressed(Key.A))
        {
            nameSelected = true;
            changed = true;
        }
        if (input.KeyPressed(Key.Backspace) && typedName.Length > 0)
        {
            typedName = nameSelected ? "" : typedName[..^1];
            nameSelected = false;
            changed = true;
        }
        // With Ctrl held a key is a shortcut, not a letter.
        foreach (char ch in input.CtrlHeld ? ReadOnlySpan<char>.Empty : input.TypedText)
            if (!char.IsControl(ch) && (nameSelected || typedName.Length < MaxNameLength))
            {
                if (nameSelected) typedName = "";
                nameSelected = false;
                typedName += ch;
                changed = true;
            }
        if (changed) ShowTypedName();
    }

    private void ShowTypedName()
    {
        if (nameField == null) return;
        nameField.Text = typedName + "|";
        // A selected name shows on a highlight, as a selected text field's does.
        nameField.Color = nameSelected ? SelectedField : Rgba.White;
    }

    public void ToggleLoadScreen()
    {
        if (loadScreen == null) return;
        bool open = !loadScreen.ActiveSelf;
        // A save still being written after the wait: the note says to try again, the screen stays shut.
        if (open && !FillRows()) return;
        loadScreen.SetActive(open);
    }

    public void CloseLoadScreen() => loadScreen?.SetActive(false);

    private void ShowNote(RoomLibrary rooms, float real)
    {
        if (note == null) return;
        if (rooms.MessageNumber != noteShown)
        {
            noteShown = rooms.MessageNumber;
            note.Text = rooms.Message;
            noteLeft = NoteTime;
            note.Entity.SetActive(true);
        }
        else if (noteLeft > 0)
        {
            noteLeft -= real;
            if (noteLeft <= 0) note.Entity.SetActive(false);
        }
    }

    /// <summary>One row per saved room, newest first: picture, name, date; a click loads it. False when the list could not be had yet.</summary>
    private bool FillRows()
    {
        var rooms = Rooms;
        if (RowsRoot() is not { } root || rooms == null) return true;
        if (rooms.List() is not { } list) return false;
        foreach (var old in root.Children.ToArray()) Scene.Remove(old);
        if (list.Count == 0)
        {
            var empty = Text(root, "empty", new Vector2(0, -60), "No saved rooms yet: Ctrl+S saves this one", 30, 210);
            empty.BlocksPointer = false;
            return true;
        }
        for (int i = 0; i < Math.Min(RowsShown, list.Count); i++)
        {
            var entry = list[i];
            var row = Scene.CreateEntity("room_" + entry.Name, root);
            row.AddComponent(new UiElement
            {
                Anchor = new Vector2(0.5f, 1), Position = new Vector2(0, -70 - i * (RowHeight + 10)), Size = new Vector2(1000, RowHeight),
                Image = new Sprite("ui/panel", 400, 200), Color = new Rgba(1, 1, 1, 0.9f), Order = 205,
            });
            string path = entry.Path;
            row.AddComponent(new UiButton { Tooltip = "Load this room" }).Bind(() => Load(path));
            var picture = Scene.CreateEntity("picture", row);
            picture.AddComponent(new UiElement
            {
                Anchor = new Vector2(0, 0.5f), Position = new Vector2(100, 0), Size = new Vector2(176, 99),
                Image = Picture(entry) ?? noPicture, Order = 206, BlocksPointer = false,
            });
            var title = Text(row, "name", new Vector2(40, 22), entry.IsAutosave ? "Autosave" : entry.Name, 34, 206);
            title.Anchor = new Vector2(0.5f, 0.5f);
            var date = Text(row, "date", new Vector2(40, -24), entry.SavedUtc.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture), 24, 206);
            date.Anchor = new Vector2(0.5f, 0.5f);
        }
        return true;
    }

    private Entity? RowsRoot() => rowsRoot is { IsAlive: true } r ? r : null;

    private void Load(string path)
    {
        CloseLoadScreen();
        Rooms?.RequestLoad(path);
    }

    private UiElement Text(Entity parent, string name, Vector2 at, string text, float size, int order)
    {
        var e = Scene.CreateEntity(name, parent);
        return e.AddComponent(new UiElement
        {
            Anchor = new Vector2(0.5f, 1), Position = at, Size = new Vector2(700, size + 10), Text = text, FontSize = size, Order = order, BlocksPointer = false,
        });
    }

    private static Sprite? Picture(RoomEntry entry)
    {
        if (entry.Thumbnail == null) return null;
        try
        {
            var pixels = ImageDecoder.Decode(File.ReadAllBytes(entry.Thumbnail), maxSide: 512);
            return pixels == null ? null : Sprite.FromPixels("room picture " + entry.Name, pixels, 176, 99);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
