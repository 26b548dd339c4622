/*
 * Checks that copies made with component reuse switched on behave like copies made without it.
 * LiveTwice is the core: it makes a copy, changes it, removes it, steps so the removal is carried
 * out, then makes a second copy and logs it with Describe from creation to removal. The theory
 * that uses it runs this with and without reuse and expects equal logs. Other tests cover what
 * rules reuse out, what an old reference still shows, and whether sparks from CopySpark leave the
 * counts, indexes and saved rooms once they are gone. Tests share no scene, as each builds its own
 * SceneHarness.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// Templates whose copies' components are reused: a copy made from kept components must be what a
/// new copy would be, the kept ones must never show in the room, and what cannot be reused is not.
/// </summary>
public class CopyReuseTests
{
    // ---- the same life with and without reuse --------------------------------------------------

    /// <summary>A template of the engine's own parts: a drawn root with a hidden child and references inside and out.</summary>
    private static Entity Fixture(Scene s)
    {
        // Lies outside the template's tree, so the recorders below refer both to something copied
        // along with the template and to something that is not.
        var outside = s.CreateEntity("outside");
        // Left inactive, so that LiveTwice can describe a copy before and after it is switched on.
        var template = s.CreateEntity("fx", active: false);
        template.Tag = "fxTag";
        template.Layer = 3;
        template.LocalScale = new Vector2(0.5f, 0.5f);
        var glow = s.CreateEntity("glow", template);
        glow.LocalPosition = new Vector2(0, 0.4f);
        // The first life switches this child on, so a second copy that starts with it on has
        // inherited a flag from the first.
        glow.SetActive(false);
        template.AddComponent(new SpriteRenderer { Sprite = new Sprite("fx/a", 1, 1), SortingOrder = 5 });
        // LiveTwice changes a number and adds an item to Refs in the first life. A collection
        // carried over as it stood would show both in the second copy's log.
        var rec = template.AddComponent(new Recorder { Target = glow, Refs = new List<Entity> { glow, outside } });
        glow.AddComponent(new SpriteRenderer { Sprite = new Sprite("fx/b", 1, 1), Enabled = false });
        // Points from the child back to a component on the root, so a copy has to resolve
        // references in both directions within its tree.
        glow.AddComponent(new Recorder { Target = outside, Peer = rec });
        return template;
    }

    /// <summary>
    /// Two copies, one after the other, with a life that changes every kind of thing a rule can
    /// change; the second is described frame by frame. Returns the description and the two copies.
    /// </summary>
    private static (List<string> log, Entity first, Entity second) LiveTwice(SceneHarness h, Entity template, Func<Vector2, Entity> copy)
    {
        var s = h.Scene;
        var log = new List<string>();
        var a = copy(new Vector2(1, 2));
        a.SetActive(true);
        // A frame passes before the changes, so they land on a copy that has already started.
        h.Step();
        // Everything a rule might change during a copy's life.
        a.Name = "renamed";
        a.Tag = "otherTag";
        a.LocalScale = new Vector2(3, 3);
        a.LocalTilt = new Vector2(10, 20);
        var sprite = a.GetComponent<SpriteRenderer>()!;
        sprite.Color = new Rgba(255, 0, 0, 255);
        sprite.FlipX = true;
        sprite.Enabled = false;
        if (a.GetComponent<Recorder>() is { } rec) { rec.Numbers[0] = 99; rec.Refs.Add(a); rec.ContactBegins = 7; }
        // A spark's own counter. The second copy must begin with the template's value and not with
        // this 0.05.
        if (a.GetComponent<teslaEffect>() is { } fx) fx.timer = 0.05f;
        if (a.ChildCount > 0) a.GetChild(0).SetActive(true);
        h.Step(2);
        s.Remove(a);
        // The removal has to be carried out before the second copy is made, or the first one's
        // components would not be there to take.
        h.Step();

        var b = copy(new Vector2(-2, 5));
        log.Add("made " + Describe(s, b));
        b.SetActive(true);
        log.Add("active " + Describe(s, b));
        // A copy may remove itself, as sparks do, so the loop also ends at its death. The number
        // of frame entries is then part of the comparison.
        for (int i = 0; i < 10 && b.IsAlive; i++)
        {
            h.Step();
            log.Add($"frame {i} " + Describe(s, b));
        }
        // Removes a copy that outlived the ten frames, so the last entry describes a removed copy
        // in either case.
        if (b.IsAlive) s.Remove(b);
        h.Step();
        log.Add("gone " + Describe(s, b));
        return (log, a, b);
    }

    /// <summary>
    /// Run tests for the text "spark" and sends any other text to the fixture, so a further entry
    /// needs a branch of its own there.
    /// </summary>
    public static TheoryData<string> Templates => new() { "engine parts with a child", "spark" };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_copy_made_from_kept_components_is_what_a_new_copy_would_be_through_its_whole_life(string which)
    {
        List<string> Run(bool reuse, out Entity first, out Entity second)
        {
            if (which == "spark")
            {
                var h = SceneHarness.Play(startingFigures: false);
                var d = h.Display;
                var template = d.struja!;
                // Set in both runs, because the play scene's spark template already has reuse on
                // and the fresh run must switch it off.
                template.ReuseCopies = reuse;
                // CopySpark switches its copy on itself, so for sparks the "made" entry already
                // describes an active copy.
                Entity Spark(Vector2 at) => CopySpark(h.Scene, d, at, 0.5f);
                var (log, a, b) = LiveTwice(h, template, Spark);
                first = a;
                second = b;
                h.AssertNoErrors();
                return log;
            }
            else
            {
                var h = SceneHarness.Empty();
                var template = Fixture(h.Scene);
                template.ReuseCopies = reuse;
                var (log, a, b) = LiveTwice(h, template, at => h.Scene.Instantiate(template, at, 30f));
                first = a;
                second = b;
                h.AssertNoErrors();
                return log;
            }
        }

        // The two runs differ in the flag alone. The logs hold ids, scene counts and field values,
        // so a difference in any of these is an effect of reuse.
        var fresh = Run(false, out var freshA, out var freshB);
        var reused = Run(true, out var reusedA, out var reusedB);

        Assert.Equal(fresh, reused);
        // The second copy did take the first one's components; the first still reads as removed.
        Assert.NotSame(reusedA, reusedB);
        Assert.False(reusedA.IsAlive);
        Assert.Empty(reusedA.Components);
        // The control: without reuse a removed copy keeps its components. The empty list above
        // therefore shows that reuse took place and that two fresh runs were not compared.
        Assert.NotEmpty(freshA.Components);
        Assert.False(freshB.IsAlive);
    }

    [Fact]
    public void Kept_components_go_to_the_next_copy_and_an_old_reference_stays_removed()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var template = Fixture(s);
        template.ReuseCopies = true;
        var a = s.Instantiate(template, Vector2.Zero);
        a.SetActive(true);
        h.Step();
        var rec = a.GetComponent<Recorder>()!;
        s.Remove(a);
        h.Step();

        var b = s.Instantiate(template, Vector2.One);
        // The component object is the same one, now owned by the new entity. Code that still holds
        // the component from the first life is looking at the second copy.
        Assert.Same(rec, b.GetComponent<Recorder>());
        Assert.Same(b, rec.Entity);
        Assert.Empty(rec.Events); // a new life: the old one's hooks are not in its fields
        b.SetActive(true);
        h.Step();
        // The same object went through these hooks in its first life, so a list that was not
        // renewed would hold those entries as well.
        Assert.Equal(new[] { "create", "enable", "start" }, rec.Events);
        Assert.False(a.IsAlive);
        Assert.Null(a.GetComponent<Recorder>());
        // The entity is new even though its components are not. Its id goes on upward, which keeps
        // id order equal to creation order.
        Assert.True(b.Id > a.Id);
    }

    // ---- what is not reused ---------------------------------------------------------------------

    [Theory]
    [InlineData("a timed routine ran: not kept", "routine", false)]
    [InlineData("a component was added during its life: not kept", "added", false)]
    [InlineData("a child was removed during its life: not kept", "child", false)]
    [InlineData("a delayed removal of the old copy is due later: kept, and it removes nothing", "delayed", true)]
    public void Nothing_of_a_copys_life_reaches_the_next_copy(string claim, string how, bool kept)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var template = Fixture(s);
        // Added before the flag is set, so the check made by the setter meets the Waiter and
        // accepts it. It is the life of the copy that rules out keeping it.
        if (how == "routine") template.AddComponent(new Waiter { Seconds = 5 });
        template.ReuseCopies = true;
        var a = s.Instantiate(template, Vector2.Zero);
        a.SetActive(true);
        h.Step();
        var rec = a.GetComponent<Recorder>()!;
        switch (how)
        {
            // Still pending when the immediate removal below ends the copy, so it comes due while
            // the next copy is alive.
            case "delayed": s.Remove(a, 5f); break;
            case "added": a.AddComponent(new Recorder()); break;
            case "child": s.Remove(a.GetChild(0)); break;
        }
        s.Remove(a);
        h.Step();

        var b = s.Instantiate(template, Vector2.Zero);
        // Finding the same Recorder object on the new copy means the components were kept; a
        // different one means they were dropped.
        Assert.True(kept == ReferenceEquals(rec, b.GetComponent<Recorder>()), claim);
        b.SetActive(true);
        // At 60 frames a second this is about 6.7 seconds, past both the 5-second wait and the
        // 5-second delayed removal, so either would have acted by now.
        h.Step(400);
        // The old life's routine or delayed removal touches nothing of the new copy.
        Assert.True(b.IsAlive, claim);
        if (b.GetComponent<Waiter>() is { } w) Assert.True(w.ResumedAt > 5, claim);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(typeof(RigidBody))]
    [InlineData(typeof(Collider))]
    [InlineData(typeof(ParticleEmitter))]
    [InlineData(typeof(Tween))]
    public void Templates_with_parts_that_keep_run_time_state_refuse_reuse(Type part)
    {
        var h = SceneHarness.Empty();
        var template = h.Scene.CreateEntity("t", active: false);
        var child = h.Scene.CreateEntity("c", template);
        // The part sits on a child, so looking at the template's root alone would not find it.
        child.AddComponent((Component)Activator.CreateInstance(part)!);
        // The refusal comes from setting the flag, before any copy exists. The message has to name
        // the part, and the flag must still read false afterwards.
        var ex = Assert.Throws<InvalidOperationException>(() => template.ReuseCopies = true);
        Assert.Contains(part.Name, ex.Message);
        Assert.False(template.ReuseCopies);
    }

    // ---- kept copies are not in the room -----------------------------------------------------

    private static int Sparks(Scene s) => s.Roots.Count(r => r.IsAlive && r.Name == "struja(Clone)");

    /// <summary>
    /// A spark as a copy of the spark template, as shocks made them before they were drawn from a
    /// pool; rooms saved then still hold such copies, and the template still reuses them.
    /// </summary>
    private static Entity CopySpark(Scene s, Ragbox.Game.SceneControl.display d, Vector2 at, float scale)
    {
        // Each copy draws twice from the scene's random source, the rotation first and the picture
        // second. The logs with and without reuse can agree only while both runs draw in the same
        // order.
        var spark = s.Instantiate(d.struja!, at, s.Random.Range(0f, 360f));
        // A scale of 0 leaves the template's own scale in place. The life comparison passes 0.5
        // and the room tests pass 0.
        if (scale > 0) spark.LocalScale = new Vector2(scale, scale);
        spark.GetComponent<SpriteRenderer>()!.Sprite = d.strujaEffects[s.Random.Range(0, 4)];
        spark.SetActive(true);
        return spark;
    }

    [Fact]
    public void Kept_sparks_are_never_in_the_room_nor_in_a_saved_room_and_delete_all_leaves_none()
    {
        var h = SceneHarness.Play();
        var s = h.Scene;
        var d = h.Display;
        Assert.True(d.struja!.ReuseCopies);
        h.Step();
        // The baseline is taken after a step, once the scene has run a frame. The counts must
        // later come back to exactly these values.
        int entities = s.EntityCount, roots = s.Roots.Count;
        int sprites = s.Drawables.Sprites.Count;

        for (int i = 0; i < 40; i++) CopySpark(s, d, new Vector2(i * 0.1f, 1), 0);
        h.Step();
        Assert.Equal(40, Sparks(s));
        Assert.Equal(entities + 40, s.EntityCount);
        h.Step(10);
        // Gone by themselves: out of the count, the roots, the tag index and the drawables.
        Assert.Equal(0, Sparks(s));
        Assert.Equal(entities, s.EntityCount);
        Assert.Equal(roots, s.Roots.Count);
        Assert.Equal(sprites, s.Drawables.Sprites.Count);
        Assert.DoesNotContain(s.FindWithTag(d.struja.Tag), e => e.Name == "struja(Clone)");
        Assert.DoesNotContain("struja(Clone)", RoomWriter.Capture(s).ToJsonString());

        // Made again from the kept ones, then delete all: none is left, and none is saved.
        for (int i = 0; i < 30; i++) CopySpark(s, d, new Vector2(i * 0.1f, 1), 0);
        // Counted without a step in between, so the click meets all thirty alive.
        Assert.Equal(30, Sparks(s));
        h.Click("deleteAll");
        h.Step(10);
        Assert.Equal(0, Sparks(s));
        // Sparks counts live roots alone. This check has no such filter, so a removed or kept copy
        // left in the list would fail it too.
        Assert.DoesNotContain(s.Roots, r => r.Name == "struja(Clone)");
        Assert.DoesNotContain("struja(Clone)", RoomWriter.Capture(s).ToJsonString());
        Assert.DoesNotContain(s.Drawables.Sprites, r => r.Entity.Name == "struja(Clone)");
        h.AssertNoErrors();
    }

    [Fact]
    public void Live_sparks_made_from_kept_components_save_and_load_like_new_ones_in_creation_order()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var s = h.Scene;
        var d = h.Display;
        // These ten run out and leave their components behind, so the six made afterwards can be
        // built from kept ones.
        for (int i = 0; i < 10; i++) CopySpark(s, d, new Vector2(i, 1), 0);
        h.Step(10);
        for (int i = 0; i < 6; i++) CopySpark(s, d, new Vector2(i, 2), 0);
        var live = s.Roots.Where(r => r.IsAlive && r.Name == "struja(Clone)").ToList();
        Assert.Equal(6, live.Count);
        // Reused components must not bring back an old place in the list: the roots have to stand
        // in the order of their new ids.
        Assert.Equal(live.OrderBy(e => e.Id).Select(e => e.Id), live.Select(e => e.Id));

        var (loaded, _) = Ragbox.Tests.Persistence.RoomRoundTrip.SaveAndLoad(h);
        var back = loaded.Scene.Roots.Where(r => r.IsAlive && r.Name == "struja(Clone)").ToList();
        // Compared in list order, so a changed order fails here as well as a changed position.
        Assert.Equal(live.Select(e => e.Position), back.Select(e => e.Position));
        Ragbox.Tests.Persistence.RoomRoundTrip.AssertSameRoom(h.Scene, loaded.Scene);
        // Ten frames are enough for a spark to end, which shows that the loaded ones still count
        // down and were not restored as mere pictures.
        loaded.Step(10);
        Assert.DoesNotContain(loaded.Scene.Roots, r => r.IsAlive && r.Name == "struja(Clone)");
        loaded.AssertNoErrors();
    }

    // ---- what rules can see of a copy --------------------------------------------------------

    /// <summary>Everything a rule can read of a copy tree, and the scene's counts around it.</summary>
    private static string Describe(Scene s, Entity root)
    {
        var sb = new System.Text.StringBuilder();
        // The scene counts come first, so a kept copy that still counted as present would change
        // the text even if the tree itself looked right. The invariant culture keeps number
        // formats the same on every machine.
        sb.Append(CultureInfo.InvariantCulture, $"[entities {s.EntityCount} roots {s.Roots.Count} sprites {s.Drawables.Sprites.Count}] ");
        DescribeTree(s, root, sb);
        return sb.ToString();
    }

    private static void DescribeTree(Scene s, Entity e, System.Text.StringBuilder sb)
    {
        sb.Append(CultureInfo.InvariantCulture,
            $"{{{e.Name} #{e.Id} tag {e.Tag} layer {e.Layer} alive {e.IsAlive} on {e.ActiveSelf}/{e.ActiveInHierarchy} " +
            $"at {e.LocalPosition} {e.LocalRotation} scale {e.LocalScale} tilt {e.LocalTilt} parent {e.Parent?.Id} ");
        foreach (var c in e.Components)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<{c.GetType().Name} enabled {c.Enabled} running {c.IsActiveAndEnabled}");
            // Counts this very object in the draw list, so a reused renderer that was entered
            // twice would read 2.
            if (c is SpriteRenderer r) sb.Append(CultureInfo.InvariantCulture, $" drawn {s.Drawables.Sprites.Count(x => ReferenceEquals(x, r))}");
            foreach (var f in FieldWalker.Fields(c.GetType())) sb.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c)));
            sb.Append('>');
        }
        foreach (var child in e.Children) DescribeTree(s, child, sb);
        sb.Append('}');
    }

    /// <summary>
    /// References become ids and are not followed, so the Peer link back to the root cannot cause
    /// endless recursion. A removed entity 12 reads "#12x", and a removed component reads "x"
    /// without its Entity being touched. The string case must come before the sequence case,
    /// because a string is also a sequence of characters.
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "null",
        Entity x => $"#{x.Id}{(x.IsAlive ? "" : "x")}",
        Component x => $"{x.GetType().Name}@{(x.IsAlive ? x.Entity.Id.ToString(CultureInfo.InvariantCulture) : "x")}",
        string x => x,
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Value)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
