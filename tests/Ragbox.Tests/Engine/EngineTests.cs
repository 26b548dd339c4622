/*
 * Checks the entity and component rules by building small scenes and looking at them after direct
 * calls or a set number of frames. Each test takes a new scene from SceneHarness.Empty, adds
 * entities and probe components, then calls h.Step and reads back what the probes gathered. What
 * is asserted before the first step must happen inside the call itself; what is asserted after it
 * may need a frame. The tests share no state, so they can run in any order.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>The engine rules that game rules lean on: copies, removal, time, forces, errors.</summary>
public class EngineTests
{
    [Fact]
    public void A_copy_is_named_with_Clone_remaps_references_inside_and_keeps_those_outside()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var outside = s.CreateEntity("outside");
        // The template is inactive from the start, so its recorder gets no hooks and its event
        // list can still be empty at the end.
        var template = s.CreateEntity("item", active: false);
        var child = s.CreateEntity("part", template);
        // The references cover the cases a copy must tell apart: a child inside the template, an
        // entity outside it, both mixed in one list, and the child's Peer pointing back up to its
        // parent's component.
        var rec = template.AddComponent(new Recorder { Target = child, Refs = new List<Entity> { child, outside } });
        var childRec = child.AddComponent(new Recorder { Target = outside, Peer = rec });

        var copy = s.Instantiate(template, new Vector2(3, 4));

        Assert.Equal("item(Clone)", copy.Name);
        Assert.Equal("part", copy.GetChild(0).Name);
        Assert.False(copy.ActiveSelf); // a copy of an inactive template starts inactive
        var r = copy.GetComponent<Recorder>()!;
        var cr = copy.GetChild(0).GetComponent<Recorder>()!;
        Assert.Same(copy.GetChild(0), r.Target);
        Assert.Same(copy.GetChild(0), r.Refs[0]);
        Assert.Same(outside, r.Refs[1]);
        Assert.Same(outside, cr.Target);
        Assert.Same(r, cr.Peer);
        // A different list with equal contents: changing the copy's numbers must not change the
        // template's.
        Assert.NotSame(rec.Numbers, r.Numbers);
        Assert.Equal(rec.Numbers, r.Numbers);
        Assert.Equal(new Vector2(3, 4), copy.Position);
        // Creation hooks wait until the copy is made active.
        Assert.Empty(r.Events);
        // Create and enable run inside SetActive, before any frame; start waits for the next step.
        copy.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, r.Events);
        h.Step();
        Assert.Equal(new[] { "create", "enable", "start" }, r.Events);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void A_removed_entity_reads_as_absent_at_once_and_its_children_go_with_it()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var parent = s.CreateEntity("p");
        parent.AddComponent(new RigidBody());
        parent.AddComponent(new Collider());
        var child = s.CreateEntity("c", parent);
        var rec = child.AddComponent(new Recorder());
        // Counted with body and collider in place. The collider shares its entity's body, so
        // removing the parent must lower the count by exactly one.
        int bodies = s.Physics.BodyCount;

        s.Remove(parent);

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // No step has run since Remove, so disable and remove were raised inside that call. Start
        // is absent because no frame ever ran.
        Assert.Equal(new[] { "create", "enable", "disable", "remove" }, rec.Events);
        Assert.Equal(bodies - 1, s.Physics.BodyCount); // the collider went with its body
        s.Remove(parent); // twice is harmless
        h.Step();
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5)]   // plain game time
    [InlineData(0.25f, 0.5f, 0.5)] // slow motion: the same game time, four times the frames
    public void Delayed_removal_and_routines_count_game_time(float timeScale, float seconds, double expected)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        s.Time.TimeScale = timeScale;
        var doomed = s.CreateEntity("doomed");
        s.Remove(doomed, seconds);
        var waiter = s.CreateEntity("w").AddComponent(new Waiter { Seconds = seconds });

        int frames = 0;
        // The frame cap turns a removal that never comes into a failed assertion instead of an
        // endless loop.
        while (doomed.IsAlive && frames < 1000) { h.Step(); frames++; }

        Assert.InRange(s.Time.GameTime, expected, expected + SceneHarness.Frame * timeScale + 1e-6);
        // Half a second at 1/60 s a frame is 30 frames, and 120 at quarter speed. The slack takes
        // up the cast's truncation and float sums that cross the mark a frame late.
        Assert.InRange(frames, (int)(expected / (SceneHarness.Frame * timeScale)) - 1, (int)(expected / (SceneHarness.Frame * timeScale)) + 2);
        // The routine compares strictly: it resumes once more than its wait has gathered.
        h.Step(2);
        Assert.True(waiter.ResumedAt > seconds - 1e-6, $"resumed at {waiter.ResumedAt}");
        Assert.True(waiter.ResumedAt <= seconds + 2 * SceneHarness.Frame * timeScale + 1e-6);
    }

    [Fact]
    public void A_routine_ends_when_its_entity_is_removed()
    {
        var h = SceneHarness.Empty();
        var waiter = h.Scene.CreateEntity("w").AddComponent(new Waiter { Seconds = 0.2f });
        // One frame is far shorter than the 0.2 s wait, so the removal comes while the routine is
        // still pending.
        h.Step();
        h.Scene.Remove(waiter.Entity);
        h.StepSeconds(0.5f);
        // The 0.5 s that follow would have been enough for the wait to end, so an unchanged -1
        // means the routine never got that far.
        Assert.Equal(-1, waiter.ResumedAt);
        Assert.Equal(0, h.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(1, 10f)] // one push per frame
    [InlineData(3, 10f)] // three pushes in a frame add up
    public void Forces_added_in_a_frame_accumulate_and_drive_the_next_step_only(int pushesPerFrame, float force)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        // Without gravity the pushes alone set the speed.
        s.Physics.Gravity = Vector2.Zero;
        var e = s.CreateEntity("box");
        var rb = e.AddComponent(new RigidBody { Mass = 2f });
        e.AddComponent(new Collider());
        e.AddComponent(new Pusher { Force = new Vector2(force, 0), PerFrame = pushesPerFrame });

        h.Step(60); // one second: 50 physics steps, 60 frames of pushing
        long steps = s.Time.FixedStepCount;
        // Pushes of frames without a physics step carry over to the next one.
        float expected = pushesPerFrame * force * 60 * 0.02f / 2f;
        Assert.Equal(50, steps);
        // One push a frame gives 1 * 10 * 60 * 0.02 / 2 = 6 units/s, three give 18. If pushes from
        // frames without a physics step were lost, only 50 of 60 would count and the speed would
        // be 5, outside the 3% band.
        Assert.InRange(rb.Velocity.X, expected * 0.97f, expected * 1.03f);
    }

    [Fact]
    public void A_throwing_component_is_logged_once_and_the_frame_goes_on()
    {
        var h = SceneHarness.Empty();
        var thrower = h.Scene.CreateEntity("bad").AddComponent(new Thrower());
        var waiter = h.Scene.CreateEntity("w").AddComponent(new Waiter { Seconds = 0.05f });
        h.Step(10);
        // Ten calls in ten frames but a single error: the component keeps being updated after it
        // throws, and only the repeated log entry is held back.
        Assert.Equal(10, thrower.Calls);
        Assert.Single(h.Scene.Errors);
        Assert.Contains("Thrower.Update on 'bad'", h.Scene.Errors[0]);
        Assert.True(waiter.ResumedAt > 0);
    }

    [Fact]
    public void Switching_an_entity_on_and_off_every_frame_allocates_nothing()
    {
        var h = SceneHarness.Empty();
        var flash = h.Scene.CreateEntity("flash");
        flash.AddComponent(new Ragbox.Engine.Rendering.SpriteRenderer());
        // The counter sits on a child, so its OnEnable runs because the parent is switched, not
        // the child itself.
        var counter = h.Scene.CreateEntity("spark", flash).AddComponent(new EnableCounter());
        for (int i = 0; i < 10; i++) { flash.SetActive(i % 2 == 0); h.Step(); } // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { flash.SetActive(i % 2 == 0); h.Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, $"{allocated} bytes allocated over 100 toggled frames");
        // One enable when the component is added, four in the warm-up (its first SetActive(true)
        // changes nothing), then 50 in the measured loop, which starts from the off state: 1 + 4 +
        // 50 = 55.
        Assert.Equal(55, counter.Enables);
    }

    /// <summary>
    /// Only bumps an integer, so the probe adds no allocation of its own to the measured frames.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Tags_are_found_in_creation_order_and_only_when_active()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var a = s.CreateEntity("a"); a.Tag = "x";
        var b = s.CreateEntity("b"); b.Tag = "x";
        var c = s.CreateEntity("c"); c.Tag = "x"; c.SetActive(false);
        var d = s.CreateEntity("d");
        d.Tag = "x";
        a.Tag = "y";
        a.Tag = "x"; // re-tagged: keeps its place by creation order
        // Order matters in this comparison. A list that appended on every tagging would give b, d,
        // a, since a got its tag back last.
        Assert.Equal(new[] { a, b, d }, s.FindWithTag("x"));
    }
}
