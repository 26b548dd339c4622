/*
 * Feeds small scripts through ScriptParser and ScriptRunner into an input state and checks what
 * that state shows on each frame. The nested Run class owns the state and the frame count, and
 * every call to its Next plays exactly one frame, so a test knows its frame by counting calls. Two
 * facts follow modifiers across several frames. The Verbs table needs only frame 1 of a one-line
 * script, and the BadLines table stops at the parser, which has to throw before any runner exists.
 */
using System.Numerics;
using Ragbox.Desktop;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Desktop;

/// <summary>Scripts hold modifier keys and reach the controls for choosing things: what reaches the input on which frame.</summary>
public sealed class ScriptModifierTests
{
    /// <summary>
    /// Plays one script against an empty scene. Input stays the same object throughout, so a state
    /// returned by an earlier Next shows the newest frame once Next is called again.
    /// </summary>
    private sealed class Run
    {
        public readonly InputState Input = new();
        private readonly ScriptRunner runner;
        private readonly Scene scene = SceneHarness.Empty().Scene;
        private readonly List<string> shots = new();
        private readonly MemoryLog log = new();
        /// <summary>
        /// Raised before use, so the first Next plays frame 1, the number the scripts start from.
        /// </summary>
        private int frame;

        public Run(string script) => runner = new ScriptRunner(ScriptParser.Parse(script));

        /// <summary>The input the scene sees on the next frame.</summary>
        public InputState Next()
        {
            // The previous frame is closed before the runner writes the new one. Closing it after
            // Apply instead would end the frame before the test could read its presses and
            // releases.
            Input.EndFrame();
            runner.Apply(++frame, Input, scene, shots, log);
            return Input;
        }
    }

    /// <summary>
    /// Comparing all three at once also catches a modifier that is held when it should not be.
    /// </summary>
    private static (bool ctrl, bool shift, bool alt) Mods(InputState i) => (i.CtrlHeld, i.ShiftHeld, i.AltHeld);

    [Fact]
    public void A_chord_holds_its_modifiers_on_its_frame_only_and_a_click_holds_them_through_its_release()
    {
        // Frames 2 and 5 have no line of their own: frame 2 shows the chord let go, and frame 5
        // shows Shift gone after the click released on frame 4. The move shares frame 3 with the
        // click, so the press must already be at 50, 60. SHIFT in capitals has to work like the
        // lower-case name.
        var r = new Run("1 key ctrl+shift+Z\n3 move 50 60\n3 key SHIFT+click\n6 key alt+f\n");
        var i = r.Next();
        Assert.True(i.KeyPressed(Key.Z));
        Assert.Equal((true, true, false), Mods(i));
        Assert.Equal((false, false, false), Mods(r.Next()));

        i = r.Next(); // 3: the press, with Shift
        Assert.True(i.PrimaryDown && i.PrimaryHeld);
        Assert.Equal(new Vector2(50, 60), i.PointerScreen);
        Assert.Equal((false, true, false), Mods(i));
        i = r.Next(); // 4: the release, Shift still down
        Assert.True(i.PrimaryUp && !i.PrimaryHeld);
        Assert.Equal((false, true, false), Mods(i));
        Assert.Equal((false, false, false), Mods(r.Next()));
        i = r.Next();
        Assert.True(i.KeyPressed(Key.F) && i.AltHeld);
    }

    [Fact]
    public void Hold_keeps_a_modifier_down_until_its_release_and_boxselect_holds_Ctrl_from_press_to_release()
    {
        var r = new Run("1 hold alt\n2 drag 10 10 30 10 2\n4 release alt\n6 boxselect 100 100 200 150 2\n");
        Assert.True(r.Next().AltHeld);
        // The left side runs first, so Next has already moved on to frame 2 when r.Input is read.
        Assert.True(r.Next().AltHeld && r.Input.PrimaryDown);
        Assert.True(r.Next().AltHeld);
        Assert.False(r.Next().AltHeld); // 4: let go on the frame of its release
        // Frame 5 is played only to keep the count in step with the script.
        r.Next();
        // The box is given a length of 2 but covers four frames: the press on 6, two frames
        // between, and the release on 9. Ctrl has to be down on all four and up on frame 10.
        for (int f = 6; f <= 9; f++)
        {
            var i = r.Next();
            Assert.True(i.CtrlHeld, $"Ctrl not held on frame {f} of the box");
            if (f == 6) Assert.True(i.PrimaryDown);
            if (f == 9) Assert.True(i.PrimaryUp && i.PointerScreen == new Vector2(200, 150));
        }
        Assert.False(r.Next().CtrlHeld);
    }

    /// <summary>
    /// Key.None marks a verb that works through the pointer, for which no key is checked.
    /// </summary>
    public static TheoryData<string, string, Key, bool, bool> Verbs => new()
    {
        // claim, line, key pressed, ctrl, right click
        { "freeze is F", "1 freeze", Key.F, false, false },
        { "delete is the Delete key", "1 delete", Key.Delete, false, false },
        { "duplicate is Ctrl+D", "1 duplicate", Key.D, true, false },
        { "copy is Ctrl+C", "1 copy", Key.C, true, false },
        { "paste is Ctrl+V at the point given", "1 paste 300 200", Key.V, true, false },
        { "menu is a right click", "1 menu 300 200", Key.None, false, true },
        { "select is a left click", "1 select 300 200", Key.None, false, false },
    };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void Each_verb_is_the_control_a_player_would_use(string claim, string line, Key key, bool ctrl, bool right)
    {
        var i = new Run(line + "\n").Next();
        if (key != Key.None) Assert.True(i.KeyPressed(key), claim);
        Assert.True(ctrl == i.CtrlHeld, claim);
        // Compared both ways, so a left-click or key row also fails if the right button goes down.
        Assert.True(right == (i.SecondaryDown && i.SecondaryHeld), claim);
        // The text 300 is the sign that a row names a point. A new row has to use 300 200 as well,
        // or its position goes unchecked.
        if (line.Contains("300")) Assert.True(i.PointerScreen == new Vector2(300, 200), claim);
        if (line.Contains("select")) Assert.True(i.PrimaryDown, claim);
    }

    public static TheoryData<string, string, string> BadLines => new()
    {
        // claim, script, what the message must say
        { "an unknown modifier", "1 key super+s\n", "script:1: unknown modifier 'super'" },
        { "a modifier twice", "# x\n2 key ctrl+ctrl+s\n", "script:2: modifier 'ctrl' is named twice" },
        { "a chord without a key", "1 key ctrl+\n", "script:1: unknown key ''" },
        { "a number for a key", "1 key 3\n", "script:1: unknown key '3'" },
        { "a modifier alone as the key", "1 key shift\n", "script:1: unknown key 'shift'" },
        { "hold of a key that is no modifier", "1 hold s\n", "script:1: unknown modifier 's'" },
        { "a chord past any sensible length", "1 key " + new string('a', 60) + "\n", "script:1: key 'aaaaaaaaaaaaaaaaaaa" },
        { "select without its point", "1 select 10\n", "script:1: 'select' takes 2 arguments, got 1" },
        { "paste with one number", "1 paste 10\n", "script:1: 'paste' takes no arguments, or the window point X Y" },
        { "a box whose size is no number", "1 boxselect 0 0 x 1 5\n", "script:1: X2 must be a number" },
        { "a click on the last frame", $"{ScriptParser.MaxFrame} select 1 1\n", $"script:1: the click releases on frame {ScriptParser.MaxFrame + 1}" },
        { "a menu on the last frame", $"{ScriptParser.MaxFrame} menu 1 1\n", $"script:1: the menu releases on frame {ScriptParser.MaxFrame + 1}" },
        { "freeze with an argument", "1 freeze now\n", "script:1: 'freeze' takes 0 arguments, got 1" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_its_line_number(string claim, string script, string message)
    {
        // Assert.Throws accepts exactly FormatException, not a type derived from it.
        var ex = Assert.Throws<FormatException>(() => ScriptParser.Parse(script));
        // Only the start is compared, so a row may leave out the end of a long message, as the
        // overlong key does.
        Assert.True(ex.Message.StartsWith(message, StringComparison.Ordinal), $"{claim}: {ex.Message}");
    }
}
