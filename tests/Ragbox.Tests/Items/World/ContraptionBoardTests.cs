using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The springboard, the trampoline and the conveyor belt, with limp figures landing on them.</summary>
public class ContraptionBoardTests
{
    /// <summary>Body parts of a figure that the engine reported entering or staying in a machine's trigger, by physics step.</summary>
    private sealed class PartLog : Component
    {
        public readonly List<(long step, Entity part)> Begins = new();
        public readonly List<(long step, Entity part)> Stays = new();

        protected override void OnOverlapBegin(in ContactInfo overlap)
        {
            if (overlap.Collider.IsTrigger && overlap.OtherEntity.Parent is { Tag: "stick" }) Begins.Add((Scene.Time.FixedStepCount, overlap.OtherEntity));
        }

        protected override void OnOverlapContinue(in ContactInfo overlap)
        {
            if (overlap.Collider.IsTrigger && overlap.OtherEntity.Parent is { Tag: "stick" }) Stays.Add((Scene.Time.FixedStepCount, overlap.OtherEntity));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void A_springboard_tilted_by_theta_pushes_a_figure_landing_on_it_along_minus_sin_cos(float theta)
    {
        var h = Weapons.ExplosiveScene.Empty();
        // A fixed ramp at the board's tilt holds it still; the board lies on it.
        var up = new Vector2(-MathF.Sin(theta * MathF.PI / 180f), MathF.Cos(theta * MathF.PI / 180f));
        var rampAt = new Vector2(0, -3f);
        var ramp = h.Scene.CreateEntity("ramp");
        ramp.LocalPosition = rampAt;
        ramp.LocalRotation = theta;
        ramp.AddComponent(new Collider { Shape = ShapeDef.Box(8f, 0.5f), Friction = 1f });
        var board = h.Spawn("springboard", rampAt + up * (0.25f + 1.6f + 0.01f));
        board.LocalRotation = theta;
        h.Step(20);
        Assert.InRange(board.Rotation, theta - 0.5f, theta + 0.5f);

        var log = board.AddComponent(new PartLog());
        // A limp figure lying flat along the board, just above its plate, chest over the middle.
        var figure = h.PlaceFigure("Stick2", board.TransformPoint(new Vector2(2f, -0.2f)));
        figure.LocalRotation = theta + 90f;
        SceneHarness.StickOf(figure).stayOff();
        float mass = ContraptionScene.Mass(figure);
        var gravity = h.Scene.Physics.Gravity;
        float dt = h.Scene.Time.FixedDeltaTime;
        float push = Skakaonica.LaunchForce * Skakaonica.ForceScale * dt;

        // The step parts come into the trigger pushes nothing; parts reported still in it after the
        // next step are pushed in the one after, before any touches the board itself: the figure's
        // momentum changes by gravity plus one push per part that stayed, along the board's up.
        while (log.Begins.Count == 0 && h.Scene.Time.FrameCount < 400) h.Step();
        long entered = log.Begins[0].step;
        Assert.DoesNotContain(log.Stays, st => st.step <= entered);
        var atEntry = ContraptionScene.Momentum(figure);
        while (h.Scene.Time.FixedStepCount <= entered + 1) h.Step();
        Assert.Equal(entered + 2, h.Scene.Time.FixedStepCount);
        var entering = ContraptionScene.Momentum(figure) - atEntry - mass * gravity * dt;
        Assert.True(entering.Length() < 0.05f * push, $"pushed {entering} in the step the figure came in");
        int inside = log.Stays.Count(st => st.step == entered + 1);
        Assert.True(inside > 0, "no part stayed in the trigger");
        var before = ContraptionScene.Momentum(figure);
        while (h.Scene.Time.FixedStepCount <= entered + 2) h.Step();
        Assert.Equal(entered + 3, h.Scene.Time.FixedStepCount);
        var pushed = ContraptionScene.Momentum(figure) - before - mass * gravity * dt;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(pushed), up), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(angle < 2f, $"pushed along {Vector2.Normalize(pushed)}, {angle:0.0} degrees off {up}");
        Assert.InRange(pushed.Length(), inside * push * 0.95f, inside * push * 1.05f);

        // It goes on pushing while parts stay: the figure leaves the board along its tilt, and the plate jumps.
        var chest = figure.GetChild(1);
        var start = chest.Position;
        bool jumped = false;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            jumped |= board.GetChild(1).LocalPosition.Y > 0.4f;
        }
        Assert.True(jumped, "the plate never sprang out");
        var moved = chest.Position - start;
        Assert.True(Vector2.Dot(moved, up) > 2f, $"the figure left only {moved} along {up}");
        if (theta != 0) Assert.True(MathF.Sign(moved.X) == MathF.Sign(up.X) && MathF.Abs(moved.X) > 0.5f, $"moved {moved} on a board tilted {theta}");
        // Once nothing lies on it, the last jump ends in the rest pose.
        h.Scene.Remove(figure);
        h.StepSeconds(0.6f);
        Assert.Equal(Skakaonica.RestSpring, board.GetChild(0).LocalScale);
        Assert.Equal(Skakaonica.RestPlate, board.GetChild(1).LocalPosition);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_trampoline_kicks_each_part_once_per_landing_and_shows_pressed_for_a_tenth_of_a_second()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var pad = h.Settled("trampoline", 0, 0.6f);
        var log = pad.AddComponent(new PartLog());
        var sprite = pad.GetComponent<SpriteRenderer>()!;
        var pressed = h.Display.skakaonica[1];
        Assert.Same(h.Display.skakaonica[0], sprite.Sprite);
        var figure = h.PlaceFigure("Stick", pad.Position + new Vector2(0, 4f));
        SceneHarness.StickOf(figure).stayOff();
        var gravity = h.Scene.Physics.Gravity;
        float dt = h.Scene.Time.FixedDeltaTime;

        // Per physics step (numbered as the reports number it): the figure's rise in momentum beyond gravity.
        var lift = new Dictionary<long, float>();
        float mass = ContraptionScene.Mass(figure);
        float kick = skakaonica.KickForce * skakaonica.ForceScale * dt;
        var pressedFrames = new List<(long from, long to)>();
        var beginFrames = new HashSet<long>();
        long pressedSince = -1;
        for (int i = 0; i < 480; i++)
        {
            var before = ContraptionScene.Momentum(figure);
            long step = h.Scene.Time.FixedStepCount;
            int begins = log.Begins.Count;
            h.Step();
            if (log.Begins.Count > begins) beginFrames.Add(h.Scene.Time.FrameCount);
            bool isPressed = sprite.Sprite == pressed;
            if (isPressed && pressedSince < 0) pressedSince = h.Scene.Time.FrameCount;
            if (!isPressed && pressedSince >= 0)
            {
                pressedFrames.Add((pressedSince, h.Scene.Time.FrameCount));
                pressedSince = -1;
            }
            if (h.Scene.Time.FixedStepCount == step + 1) lift[step] = ContraptionScene.Momentum(figure).Y - before.Y - mass * gravity.Y * dt;
        }

        // The first landing, before anything touches the mat: the figure's momentum rises in the next
        // step by one kick for each part that landed, over what gravity takes.
        long first = log.Begins[0].step;
        int landedFirst = log.Begins.Count(b => b.step == first);
        Assert.True(lift.TryGetValue(first + 1, out var firstLift), "no step after the first landing");
        Assert.InRange(firstLift, landedFirst * kick * 0.95f, landedFirst * kick * 1.05f);
        // Steps after which parts only went on lying in the trigger (no landing on them or the step
        // before): the mat adds no kick, however many parts lie on it.
        var landed = log.Begins.Select(b => b.step).ToHashSet();
        var quiet = log.Stays.Select(s => s.step).Distinct().Where(s => !landed.Contains(s) && !landed.Contains(s - 1) && lift.ContainsKey(s + 1)).ToList();
        Assert.True(quiet.Count >= 3, $"only {quiet.Count} steps of parts staying on the mat");
        Assert.All(quiet, s => Assert.True(lift[s + 1] < 0.5f * kick, $"kicked at step {s + 1} with no landing: {lift[s + 1]:0.0} N·s"));
        // A part that bounced off and came down again was kicked again.
        Assert.Contains(log.Begins.GroupBy(b => b.part), g => g.Count() >= 2);
        // The mat shows pressed from a landing's frame for just over 0.1 s: six frame times of 1/60 s
        // add up to no more than 0.1 s in single precision, so the seventh frame puts it back. A
        // landing while it shows pressed (or on the frame it would go back) starts the time again.
        Assert.NotEmpty(pressedFrames);
        Assert.All(pressedFrames, p =>
        {
            Assert.Contains(p.from, beginFrames);
            long last = beginFrames.Where(f => f >= p.from && f < p.to).Max();
            Assert.Equal(7, p.to - last);
        });
        h.AssertNoErrors();
    }

    /// <summary>
    /// The conveyor and the net act on the parts that go on lying in them: in the step a part comes
    /// in it flies on as it came (the net used to stop it, the belt to push it, on that first step);
    /// from the next it is carried or stopped. Without gravity, so only the machine acts.
    /// </summary>
    [Theory]
    [InlineData("conveyor", 0.5f)]
    [InlineData("net", 1.2f)]
    public void The_conveyor_and_the_net_act_from_a_parts_second_step_inside(string machine, float above)
    {
        var h = Weapons.ExplosiveScene.Empty();
        h.Scene.Physics.Gravity = Vector2.Zero;
        var item = h.Spawn(machine, new Vector2(0, 0));
        var log = item.AddComponent(new PartLog());
        h.Step();
        // A limp figure lying flat above the machine's middle, coming down into its trigger from above.
        var figure = h.PlaceFigure("Stick2", new Vector2(-1.5f, above + 0.3f));
        figure.LocalRotation = -90f;
        SceneHarness.StickOf(figure).stayOff();
        var fall = new Vector2(0, -1.5f);
        foreach (var part in figure.Children)
            if (part.Body is { } b) b.Velocity = fall;
        while (log.Begins.Count == 0 && h.Scene.Time.FrameCount < 200) h.Step();
        var first = log.Begins[0].part.Body!;
        long entered = log.Begins[0].step;
        // Reported as it came in, and one step later: nothing acted on it yet.
        Assert.InRange(Vector2.Distance(first.Velocity, fall), 0f, 0.05f);
        while (h.Scene.Time.FixedStepCount <= entered + 1) h.Step();
        bool stayed = log.Stays.Any(st => st.step == entered + 1 && st.part.Body == first);
        Assert.True(stayed, "the part left the trigger at once");
        if (machine == "net") Assert.Equal(Vector2.Zero, first.Velocity);
        else
        {
            // The belt's first push, given at that report, acts in the step after it.
            Assert.InRange(first.Velocity.X, -0.02f, 0.02f);
            h.StepSeconds(0.2f);
            Assert.True(first.Velocity.X > 0.3f, $"not carried: {first.Velocity}");
        }
        h.AssertNoErrors();
    }

    /// <summary>
    /// A figure standing on the springboard is thrown up, and thrown again at each landing, but
    /// never out of the view zoomed out all the way (the camera starts at y -1; its widest view
    /// reaches 10 units above that): it used to reach the ceiling.
    /// </summary>
    [Fact]
    public void A_standing_figure_is_launched_from_the_springboard_and_stays_in_the_widest_view()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var board = h.Settled("springboard", 0, 1.6f);
        var figure = h.PlaceFigure("Stick", board.Position);
        var head = figure.GetChild(0);
        float start = head.Position.Y, highest = start;
        for (int i = 0; i < 600; i++)
        {
            h.Step();
            highest = MathF.Max(highest, head.Position.Y);
        }
        float top = Ragbox.Game.Content.Scenes.PlayScene.CameraStartY + Ragbox.Game.SceneControl.display.MaxZoom;
        Assert.InRange(highest, start + 3f, top - 0.5f);
        h.AssertNoErrors();
    }

    /// <summary>
    /// A standing figure dropped 4 units lands on its feet at about 9 units a second; the pad kicks
    /// it as one, once, so it hops about 2 units and keeps standing (the feet alone used to take
    /// the kick, and the rest of the figure soaked it up).
    /// </summary>
    [Fact]
    public void A_standing_figure_landing_on_the_trampoline_hops_once_kicked_as_a_whole()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var pad = h.Settled("trampoline", 0, 0.6f);
        var figure = h.PlaceFigure("Stick", pad.Position + new Vector2(0, 4.45f));
        var chest = figure.GetChild(1);
        float start = chest.Position.Y, lowest = start, risen = 0;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            float y = chest.Position.Y;
            if (risen == 0 && y < lowest) lowest = y;
            else if (start - lowest > 2f) risen = MathF.Max(risen, y - lowest);
        }
        Assert.True(start - lowest > 3.5f, $"fell only {start - lowest:F2} onto the pad");
        Assert.InRange(risen, 1.2f, 3f);
        Assert.True(SceneHarness.StickOf(figure).stay);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_conveyor_carries_a_lying_figure_towards_plus_x_whichever_way_it_is_turned(float turn)
    {
        var h = Weapons.ExplosiveScene.Empty();
        var belt = h.Spawn("conveyor", new Vector2(-2, RoomBuilder.FloorTop + 0.3f));
        belt.LocalRotation = turn;
        h.Step(30);
        Assert.InRange(MathF.Abs(belt.Rotation % 360f), turn - 1f, turn + 1f);
        var bystander = h.PlaceFigure("Stick4", new Vector2(6f, RoomBuilder.FloorTop));
        SceneHarness.StickOf(bystander).stayOff();
        h.StepSeconds(4f);
        var bystanderStart = bystander.GetChild(1).Position;
        var rider = h.PlaceFigure("Stick3", new Vector2(-3.4f, belt.Position.Y + 0.3f));
        SceneHarness.StickOf(rider).stayOff();
        h.StepSeconds(0.25f);
        var riderStart = rider.GetChild(1).Position;

        h.StepSeconds(0.5f);

        var carried = rider.GetChild(1).Position - riderStart;
        Assert.True(carried.X > 0.3f, $"carried only {carried} on a belt turned {turn}");
        Assert.True(MathF.Abs(bystander.GetChild(1).Position.X - bystanderStart.X) < 0.2f, $"a figure off the belt moved from {bystanderStart} to {bystander.GetChild(1).Position}");
        Assert.True(MathF.Abs(belt.Position.X + 2f) < 0.3f, "the belt itself slid away");
        h.AssertNoErrors();
    }
}
