using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Packs;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;
using Ragbox.Tests.Items.World;

namespace Ragbox.Tests.Packs;

/// <summary>The sample pack's things made in the play scene, doing what their rules say through real physics.</summary>
public sealed class PackSampleTests
{
    [Fact]
    public void The_sample_pack_loads_and_shows_every_kind_of_part_joint_and_rule()
    {
        var shelf = SamplePack.Load();
        Assert.Empty(shelf.Problems);
        var pack = Assert.Single(shelf.Packs);
        Assert.Equal(["tophat", "bomb", "cart", "robot"], pack.Things.Select(t => t.Name));
        Assert.Equal(PackSchema.Rule.Kinds.Select(k => k.Title).Order(), pack.Things.SelectMany(t => t.Rules).Select(r => r.Rule).Distinct().Order());
        Assert.Equal(Enum.GetValues<PackJointKind>(), pack.Things.SelectMany(t => t.Joints).Select(j => j.Kind).Distinct().Order());
        var shapes = pack.Things.SelectMany(t => t.Parts).SelectMany(p => p.Shapes).Select(s => s.Kind).Distinct().Order();
        Assert.Equal([ShapeKind.Box, ShapeKind.Circle, ShapeKind.Polygon], shapes);
        var json = File.ReadAllText(Path.Combine(SamplePack.Folder, "sample", "pack.json"));
        Assert.Contains("\"outline\":", json);
        Assert.Contains("\"points\":", json);
        Assert.Contains(pack.Things.SelectMany(t => t.Joints), j => j.Motor);
        Assert.Contains(pack.Things.SelectMany(t => t.Joints), j => j.Limited && j.Kind == PackJointKind.Hinge);
    }

    [Fact]
    public void The_bomb_clicked_kills_the_plain_figures_in_its_reach_throws_them_away_and_is_gone()
    {
        var h = SamplePack.Scene();
        var near = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(-1.5f, ConsumableScene.Floor)));
        var tough = SceneHarness.StickOf(h.PlaceFigure("stickman", new Vector2(4.5f, ConsumableScene.Floor)));
        var far = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(-9f, ConsumableScene.Floor)));
        var bomb = h.Spawn("sample.bomb", SamplePack.OnFloor(1.5f, 0.4f));
        h.Step(60);
        Assert.True(near.stay && tough.stay && far.stay && bomb.IsAlive, "the bomb went off before the click");

        var at = bomb.Position;
        h.PressAt(at);
        h.Step(2);
        Assert.True(near.stay && bomb.IsAlive, "the bomb went off on the press, before the click was done");
        h.ReleaseAt(at);

        Assert.False(bomb.IsAlive);
        Assert.True(near.health <= 0 && !near.stay, "the plain figure within reach still stands");
        Assert.True(tough.stay, "the blast killed a figure not among its victims (plain only)");
        Assert.True(far.stay && far.health == 10, "the blast reached a figure 10 units away, past its radius of 5");
        h.Step(5);
        // Thrown away from the bomb: the near figure to the left, the tough one to the right.
        Assert.True(near.childrens[1].Entity.Body!.Velocity.X < -1f, $"near chest velocity {near.childrens[1].Entity.Body!.Velocity}");
        Assert.True(tough.childrens[1].Entity.Body!.Velocity.X > 1f, $"tough chest velocity {tough.childrens[1].Entity.Body!.Velocity}");
        Assert.True(h.Audio.CountOf("explosion") > 0);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_top_hat_carried_against_a_figure_goes_on_its_head_in_its_own_drawing()
    {
        var h = SamplePack.Scene();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(0, ConsumableScene.Floor)));
        h.Step(30);
        var hat = h.Spawn("sample.tophat", SamplePack.OnFloor(3f, 0.25f));
        h.Step(40);
        Assert.False(figure.helmet);

        h.PressAt(hat.Position);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(figure.Chest().Position);
        bool wornEarly = false;
        for (int i = 1; i <= 40 && hat.IsAlive; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, i / 40f));
            h.Step();
            // Still a body length away it stays in the hand.
            if (i <= 10) wornEarly |= figure.helmet || !hat.IsAlive;
        }
        Assert.False(wornEarly, "the hat went on before it reached the figure");
        Assert.False(hat.IsAlive, "the hat stayed in the hand");
        Assert.True(figure.helmet);
        var slot = figure.Head().GetChild(PackBuilder.HatSlot);
        Assert.True(slot.ActiveSelf);
        var look = slot.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal("pack:sample/hat.svg", look.Art);
        Assert.NotNull(look.Pixels);
        Assert.Null(h.Display.pressedInst);
        Assert.True(h.Audio.CountOf("put_on") > 0, "no sound when the hat was grabbed or put on");
        h.AssertNoErrors();
    }

    [Fact]
    public void The_tin_man_is_a_builder_figure_in_its_own_drawings_that_stands_and_is_no_plain_victim()
    {
        var h = SamplePack.Scene();
        var robot = SceneHarness.StickOf(h.Spawn("sample.robot", new Vector2(3f, ConsumableScene.Floor)));
        var builder = SceneHarness.StickOf(h.PlaceFigure("Stick5", new Vector2(-3f, ConsumableScene.Floor)));
        h.Step(120);
        Assert.True(robot.stay, "the figure does not stand");
        Assert.Equal(11, robot.childrens.Length);
        Assert.True(robot.Head().Position.Y > robot.Chest().Position.Y + 0.4f, "the head is not above the chest");
        // The builder's skeleton: its parts as long and heavy as the builder's own.
        for (int i = 0; i < robot.childrens.Length; i++)
        {
            var mine = robot.childrens[i].Entity;
            var theirs = builder.childrens[i].Entity;
            Assert.Equal(theirs.Name, mine.Name);
            Assert.Equal(theirs.Body!.Mass, mine.Body!.Mass, 3);
            var (a, b) = (mine.GetComponent<SpriteRenderer>()!.Sprite!, theirs.GetComponent<SpriteRenderer>()!.Sprite!);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            bool own = mine.Name is "head" or "chest" or "hips";
            Assert.Equal(own, a.Art.StartsWith("pack:sample/robo_", StringComparison.Ordinal));
        }
        Assert.Equal(builder.myId, robot.myId);
        Assert.Equal("sample", robot.Entity.GetComponent<PackThing>()!.pack);

        // A plain blast (a barrel's victims) throws it but does not kill it, as it spares the builder.
        var bomb = h.Spawn("sample.bomb", SamplePack.OnFloor(0f, 0.4f));
        h.Step(30);
        h.PressAt(bomb.Position);
        h.ReleaseAt(bomb.Position);
        Assert.False(bomb.IsAlive);
        Assert.True(robot.health == 10 && builder.health == 10);
        h.AssertNoErrors();
    }

    /// <summary>Largest gap between where each joint holds its two parts, and the rope's overstretch, over a run.</summary>
    private static (float hinge, float turn, float rope) Gaps(Entity cart)
    {
        var parts = cart.Children.ToDictionary(c => c.Name);
        var b = parts["base"];
        float hinge = 0;
        foreach (var j in b.Components.OfType<HingeJoint>())
        {
            var other = j.ConnectedBody!.Entity;
            if (other.Name == "mast") continue;
            // The pin, in the base's units, against where the other part holds it (its built offset from the pin).
            var pin = b.TransformPoint(j.Anchor);
            var held = other.TransformPoint(other.Name == "arm" ? new Vector2(-0.5f, 0) : Vector2.Zero);
            hinge = MathF.Max(hinge, Vector2.Distance(pin, held));
        }
        float turn = MathF.Abs(Wrap(parts["mast"].Rotation - b.Rotation));
        float rope = Vector2.Distance(b.Position, parts["pouch"].Position) - 1.5f;
        return (hinge, turn, rope);
    }

    private static float Wrap(float deg) => ((deg % 360) + 540) % 360 - 180;

    /// <summary>
    /// Driven by its own motors, swung about by its deck and flung into the wall, the cart keeps
    /// its parts: tight while it drives and while it is swung in the hand; the slam may stretch a
    /// joint for a step or two (as it does any jointed thing in the physics), and once it lies
    /// still every joint holds as built.
    /// </summary>
    [Fact]
    public void The_cart_stays_joined_while_it_drives_in_the_hand_and_after_it_is_flung_into_a_wall()
    {
        var h = SamplePack.Scene();
        var cart = h.Spawn("sample.cart", SamplePack.OnFloor(0, 0.75f));
        var parts = cart.Children.ToDictionary(c => c.Name);
        Assert.Equal(["base", "wheelL", "wheelR", "arm", "mast", "pouch"], cart.Children.Select(c => c.Name));
        (float hinge, float turn, float rope) Watch(int frames)
        {
            (float hinge, float turn, float rope) worst = default;
            for (int i = 0; i < frames; i++)
            {
                h.Step();
                var g = Gaps(cart);
                worst = (MathF.Max(worst.hinge, g.hinge), MathF.Max(worst.turn, g.turn), MathF.Max(worst.rope, g.rope));
            }
            return worst;
        }
        void Tight((float hinge, float turn, float rope) g, string when, float gap, float degrees)
        {
            Assert.True(g.hinge < gap, $"{when}: a hinge came apart by {g.hinge} units");
            Assert.True(g.turn < degrees, $"{when}: the fixed mast turned {g.turn} degrees against the deck");
            Assert.True(g.rope < gap, $"{when}: the rope stretched {g.rope} units past its length");
        }
        // Dropped in, it lands and its wheels spin up for a moment first.
        Watch(60);
        float startX = parts["base"].Position.X;
        Tight(Watch(90), "driving", 0.02f, 1f);
        // The wheels' motors turn them clockwise (-240 degrees a second), so the cart drives to the right.
        Assert.True(parts["base"].Position.X > startX + 0.5f, $"the cart did not drive: {startX} -> {parts["base"].Position.X}");

        // Grabbed by its deck, swung up and about, then flung to the right into the wall.
        h.PressAt(parts["base"].Position);
        var from = h.Input.PointerScreen;
        var up = h.ToScreen(parts["base"].Position + new Vector2(-3f, 3f));
        var wall = h.ToScreen(new Vector2(Ragbox.Game.Content.Room.RoomBuilder.WallInnerX - 1f, parts["base"].Position.Y + 2f));
        (float, float, float) swing = default;
        for (int i = 1; i <= 40; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(from, up, i / 40f));
            var g = Watch(1);
            swing = (MathF.Max(swing.Item1, g.hinge), MathF.Max(swing.Item2, g.turn), MathF.Max(swing.Item3, g.rope));
        }
        Tight(swing, "swung in the hand", 0.05f, 3f);
        for (int i = 1; i <= 20; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(up, wall, i / 20f));
            h.Step();
        }
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(wall));
        Watch(60);
        Assert.All(parts.Values, p => Assert.True(p.IsAlive, $"{p.Name} fell off"));
        Assert.All(parts["base"].Components.OfType<JointBase>(), j => Assert.True(j.IsSimulated, "a joint broke"));
        Assert.True(parts["base"].Position.X > startX + 10f, "the cart never reached the wall");

        Watch(240);
        Tight(Watch(30), "lying still after the slam", 0.01f, 1f);
        Assert.True(ExplosiveScene.InsideRoom(parts["base"].Position));
        h.AssertNoErrors();
    }
}
