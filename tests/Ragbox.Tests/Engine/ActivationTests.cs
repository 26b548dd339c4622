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
        var template = s.CreateEntity("item", active: false);
        var off = template.AddComponent(Make(kind));
        off.Enabled = false;
        var on = s.CreateEntity("part", template).AddComponent(Make(kind));

        var copy = s.Instantiate(template, new Vector2(2, 0));
        copy.SetActive(true);
        h.Step(3);

        var copyOff = copy.Components.Single(c => c.GetType() == off.GetType());
        var copyOn = copy.GetChild(0).Components.Single(c => c.GetType() == on.GetType());
        Assert.False(copyOff.Enabled);
        Assert.True(copyOn.Enabled);
        if (copyOff is Recorder r)
        {
            // Created with its entity, but never enabled or started while switched off.
            Assert.Equal(new[] { "create" }, r.Events);
            Assert.Equal(new[] { "create", "enable", "start" }, ((Recorder)copyOn).Events);
        }
        h.AssertNoErrors();
    }
}
