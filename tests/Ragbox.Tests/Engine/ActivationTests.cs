/*
 * Checks that a component's own Enabled flag survives its entity being copied or switched off and
 * on. Make supplies bare components for the copy test, while Part builds a working entity and
 * returns it with a check that the component has really come up in the scene. The tests switch a
 * component off, copy or reactivate its entity, step the scene and look again. Most then enable it
 * once more, to show that it was only held back and not broken.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Copies and activation keep components that were switched off switched off.</summary>
public class ActivationTests
{
    public static TheoryData<string> Kinds => new() { "behaviour", "collider", "body", "sprite", "emitter" };

    /// <summary>
    /// Gives a new, unattached component per call, so the template and its child never share one.
    /// Its names must match Kinds.
    /// </summary>
    private static Component Make(string kind) => kind switch
    {
        "behaviour" => new Recorder(),
        "collider" => new Collider { Shape = ShapeDef.Circle(0.5f), IsTrigger = true },
        "body" => new RigidBody(),
        "sprite" => new SpriteRenderer(),
        "emitter" => new ParticleEmitter(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_copy_keeps_the_enabled_state_of_every_component(string kind)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        // The template is inactive, so its components do not start before they are copied.
        var template = s.CreateEntity("item", active: false);
        var off = template.AddComponent(Make(kind));
        off.Enabled = false;
        // The child carries the same kind left enabled, so one copy shows both states side by
        // side, and a copy that switched everything off would fail too.
        var on = s.CreateEntity("part", template).AddComponent(Make(kind));

        var copy = s.Instantiate(template, new Vector2(2, 0));
        copy.SetActive(true);
        h.Step(3);

        // Single throws on none or several, so this also proves that the component was copied
        // exactly once.
        var copyOff = copy.Components.Single(c => c.GetType() == off.GetType());
        var copyOn = copy.GetChild(0).Components.Single(c => c.GetType() == on.GetType());
        Assert.False(copyOff.Enabled);
        Assert.True(copyOn.Enabled);
        if (copyOff is Recorder r)
        {
            // Created with its entity, but never enabled or started while switched off.
            Assert.Equal(new[] { "create" }, r.Events);
            // The enabled twin shows the full order of calls, so the short list above cannot come
            // from a Recorder that was never run.
            Assert.Equal(new[] { "create", "enable", "start" }, ((Recorder)copyOn).Events);
        }
        h.AssertNoErrors();
    }

    /// <summary>An entity holding one engine part of the kind, and how to tell the part is in the world.</summary>
    private static (Entity holder, Component part, Func<bool> inWorld) Part(Scene s, string kind, bool active = true)
    {
        var e = s.CreateEntity("holder", active: active);
        e.Position = new Vector2(0, 3);
        switch (kind)
        {
            case "collider":
            {
                var c = e.AddComponent(new Collider { Shape = ShapeDef.Circle(0.5f), IsTrigger = true });
                // The query must return this very collider, not just any hit at the point.
                return (e, c, () => c.IsSimulated && s.Physics.OverlapPoint(e.Position) == c);
            }
            case "body":
            {
                var rb = e.AddComponent(new RigidBody());
                var c = e.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
                // The body counts as present only together with its collider, which stays enabled
                // when the body is switched off.
                return (e, rb, () => rb.IsSimulated && c.IsSimulated);
            }
            case "hinge":
            {
                // The anchor sits at height 4 and the holder at 3, so the joint's local anchor (0,
                // 1) falls on it. It is kinematic so that gravity does not pull it down.
                var anchor = s.CreateEntity("anchor");
                anchor.Position = new Vector2(0, 4);
                var top = anchor.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
                e.AddComponent(new RigidBody());
                e.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
                var j = e.AddComponent(new HingeJoint { ConnectedBody = top, Anchor = new Vector2(0, 1) });
                return (e, j, () => j.IsSimulated && s.Physics.JointCount == 1);
            }
            case "emitter":
            {
                // Drawables have no physics; an emitter that plays on enable shows whether it came up.
                var p = e.AddComponent(new ParticleEmitter { PlayOnEnable = true, Duration = 5f });
                return (e, p, () => p.IsEmitting);
            }
        }
        // Reached only for an unknown kind, as the cases above all return.
        throw new ArgumentOutOfRangeException(nameof(kind));
    }

    public static TheoryData<string> EngineParts => new() { "collider", "body", "hinge", "emitter" };

    [Theory]
    [MemberData(nameof(EngineParts))]
    public void A_disabled_engine_part_stays_out_of_the_world_when_its_entity_comes_back(string kind)
    {
        var h = SceneHarness.Empty();
        var (holder, part, inWorld) = Part(h.Scene, kind);
        h.Step();
        // Without this control, a check that could never be true would let the Assert.False below
        // pass for nothing.
        Assert.True(inWorld(), "control: the part is in the world while enabled");

        // The flag is cleared before the entity goes off and on, so SetActive(true) has the chance
        // to bring the component back wrongly.
        part.Enabled = false;
        holder.SetActive(false);
        holder.SetActive(true);
        h.Step(2);
        Assert.False(inWorld(), "switched off by a rule, it stays off across the entity's off and on");

        part.Enabled = true;
        h.Step();
        Assert.True(inWorld(), "enabled again, it is back");
        h.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(EngineParts))]
    public void A_copy_of_a_template_with_a_disabled_engine_part_leaves_it_out(string kind)
    {
        var h = SceneHarness.Empty();
        // Part's own check is dropped because it watches the template's component, not the copy's.
        var (template, part, _) = Part(h.Scene, kind, active: false);
        part.Enabled = false;

        var copy = h.Scene.Instantiate(template, new Vector2(0, 3));
        copy.SetActive(true);
        h.Step();

        var copied = copy.Components.Single(c => c.GetType() == part.GetType());
        Assert.False(copied.Enabled);
        Func<bool> inWorld = copied switch
        {
            Collider c => () => c.IsSimulated,
            RigidBody rb => () => rb.IsSimulated,
            HingeJoint j => () => j.IsSimulated,
            ParticleEmitter p => () => p.IsEmitting,
            _ => throw new InvalidOperationException(),
        };
        Assert.False(inWorld());
        // The query runs for all kinds but is judged only for the collider: the body and hinge
        // entities carry another collider that is still enabled and may rightly be found.
        var hits = new List<Collider>();
        h.Scene.Physics.OverlapCircle(copy.Position, 1f, hits);
        if (copied is Collider) Assert.Empty(hits); // the switched-off trigger is not found by queries

        // Enabling the copy's component must work although it has never been up before.
        copied.Enabled = true;
        h.Step();
        Assert.True(inWorld(), "enabled by a rule, the copy's part comes up");
        h.AssertNoErrors();
    }
}
