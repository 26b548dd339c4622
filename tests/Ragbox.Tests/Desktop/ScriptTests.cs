/*
 * Takes automation scripts from text to input: ScriptParser.Parse turns the lines into actions,
 * and ScriptRunner.Apply plays those due on a given frame into an InputState. The small Pointer
 * class joins the two, so a test can step to a frame and read the pointer and button at once.
 * Frames are passed in rising order, though some may be left out. The remaining tests use the
 * parser alone, for refused lines and for the highest frame number it accepts.
 */
using System.Numerics;
using Ragbox.Desktop;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Desktop;

/// <summary>Automation scripts: drags play out frame by frame, and frame numbers stay within the documented limit.</summary>
public sealed class ScriptTests
{
    /// <summary>
    /// One script with its own input, empty scene and log. A malformed script already throws in the
    /// constructor, since parsing happens there.
    /// </summary>
    private sealed class Pointer
    {
        public readonly InputState Input = new();
        public readonly List<string> Shots = new();
        public readonly ScriptRunner Runner;
        private readonly Scene scene = SceneHarness.Empty().Scene;
        private readonly MemoryLog log = new();

        public Pointer(string script) => Runner = new ScriptRunner(ScriptParser.Parse(script));

        public void Frame(int frame)
        {
            // The previous frame is closed before the new actions apply, so the press and release
            // flags set by Apply are still readable when the test looks at them.
            Input.EndFrame();
            Runner.Apply(frame, Input, scene, Shots, log);
        }
    }

    [Fact]
    public void A_drag_over_millions_of_frames_costs_a_few_actions_and_moves_the_pointer_on_each()
    {
        const int Start = 10;
        const int Span = 9_000_000;
        var actions = ScriptParser.Parse($"{Start} drag 100 200 1100 700 {Span}\n");
        // Before, every frame of the drag was an action of its own: nine million of them.
        Assert.True(actions.Count <= 4, $"{actions.Count} actions for one drag line");
        // The button is released one frame after the last move, so the script ends on 10 +
        // 9,000,000 + 1 = 9,000,011.
        Assert.Equal(Start + Span + 1, ScriptParser.LastFrame(actions));

        var p = new Pointer($"{Start} drag 100 200 1100 700 {Span}\n");
        p.Frame(Start);
        Assert.Equal((new Vector2(100, 200), true, true), (p.Input.PointerScreen, p.Input.PrimaryDown, p.Input.PrimaryHeld));
        p.Frame(Start + 1);
        // One frame in, the pointer has moved 1/Span of the way. The comparison is exact, so the
        // runner must arrive at the same floats as Vector2.Lerp.
        Assert.Equal(Vector2.Lerp(new(100, 200), new(1100, 700), 1f / Span), p.Input.PointerScreen);
        Assert.True(p.Input.PrimaryHeld && !p.Input.PrimaryDown);

        // Frames of the drag nobody steps through in between are caught up by the next one.
        p.Frame(Start + Span / 2);
        // Half of the span gives the midpoint: 100 + 500 across and 200 + 250 down.
        Assert.Equal(new Vector2(600, 450), p.Input.PointerScreen);

        // Playing the drag allocates nothing per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = Start + Span / 2 + 1; f <= Start + Span / 2 + 10_000; f++) p.Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 5 bytes a frame, less than the smallest object takes, so even one
        // allocation per frame would fail.
        Assert.True(allocated < 50_000, $"10,000 frames of a drag allocated {allocated} bytes");

        p.Frame(Start + Span);
        Assert.Equal((new Vector2(1100, 700), true, false), (p.Input.PointerScreen, p.Input.PrimaryHeld, p.Input.PrimaryUp));
        p.Frame(Start + Span + 1);
        Assert.True(p.Input.PrimaryUp && !p.Input.PrimaryHeld, "the button is released on the frame after the last move");
        Assert.Equal(new Vector2(1100, 700), p.Input.PointerScreen);
    }

    [Fact]
    public void Lines_of_one_frame_act_in_file_order_even_while_a_drag_is_under_way()
    {
        // Frame 15: the drag (line 1) moves first, then line 2 moves on; the last move wins.
        var p = new Pointer("10 drag 0 0 100 0 10\n15 move 5 5\n17 move 7 7\n");
        for (int f = 1; f <= 15; f++) p.Frame(f);
        Assert.Equal(new Vector2(5, 5), p.Input.PointerScreen);
        // With no other line on frame 16 the drag is back on its own path, 6/10 of the way from 0
        // to 100, not continuing from (5, 5).
        p.Frame(16);
        Assert.InRange(Vector2.Distance(new Vector2(60, 0), p.Input.PointerScreen), 0f, 1e-3f);
        p.Frame(17);
        Assert.Equal(new Vector2(7, 7), p.Input.PointerScreen);
        // The drag reaches (100, 0) on frame 20 and releases on 21, where the loop stops so that
        // PrimaryUp can still be seen.
        for (int f = 18; f <= 21; f++) p.Frame(f);
        Assert.Equal(new Vector2(100, 0), p.Input.PointerScreen);
        Assert.True(p.Input.PrimaryUp);
    }

    /// <summary>
    /// Messages are given as beginnings, so some stop before the number. Comment lines count
    /// towards the line number. In the drag that ends too late, (MaxFrame - 5) + 5 is still
    /// allowed, but its release falls on MaxFrame + 1.
    /// </summary>
    public static TheoryData<string, string, string> BadLines => new()
    {
        // claim, script, what the message must say
        { "a frame just past the limit", $"1 move 1 1\n{ScriptParser.MaxFrame + 1} up\n", $"script:2: frame number must be from 1 to {ScriptParser.MaxFrame}" },
        { "a frame near 2^31", "2147483647 down\n", $"script:1: frame number must be from 1 to {ScriptParser.MaxFrame}" },
        { "a frame no integer type holds", "99999999999999999999999 down\n", "script:1: frame number must be from 1 to" },
        { "a drag whose release would wrap the frame counter", "100 drag 0 0 1 1 2147483600\n", "script:1: FRAMES must be from 1 to" },
        { "a drag that ends past the limit", $"# comment\n{ScriptParser.MaxFrame - 5} drag 0 0 1 1 5\n", $"script:2: the drag releases on frame {ScriptParser.MaxFrame + 1}" },
        { "a frame of zero", "0 down\n", "script:1: frame number must be from 1 to" },
        { "control characters in a line", "1 mo\u001b[2Jve 1 1\n", "script:1: unknown verb 'mo\\u001b[2Jve'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_its_line_number(string claim, string script, string message)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptParser.Parse(script));
        Assert.True(ex.Message.StartsWith(message, StringComparison.Ordinal), $"{claim}: {ex.Message}");
        // The message may quote the bad line, so control characters must appear escaped, as in the
        // last case.
        Assert.DoesNotContain(ex.Message, char.IsControl);
    }

    [Fact]
    public void The_last_frame_a_script_may_name_is_accepted()
    {
        // The drag releases on (MaxFrame - 3) + 2 + 1, exactly the limit, and the screenshot names
        // the limit itself.
        var actions = ScriptParser.Parse($"{ScriptParser.MaxFrame - 3} drag 0 0 1 1 2\n{ScriptParser.MaxFrame} screenshot a.png\n");
        Assert.Equal(ScriptParser.MaxFrame, ScriptParser.LastFrame(actions));
    }
}
