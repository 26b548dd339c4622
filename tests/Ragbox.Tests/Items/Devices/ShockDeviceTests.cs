using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The electric devices on real figures: who is pushed, sparked, felled or hurt, and how often.</summary>
public class ShockDeviceTests
{
    /// <summary>
    /// Length in seconds of one physics step, used to turn a force into expected momentum. It has
    /// to match the step the scene runs with, or every expected push is off by the same ratio.
    /// </summary>
    private const float FixedStep = 0.02f;

    /// <summary>
    /// The 1/30 rows catch a push that ignores frame time: it would give only half the wanted
    /// momentum there, while still passing at 1/60.
    /// </summary>
    public static TheoryData<string, float, float, float, float> AreaDevices => new()
    {
        // template, radius, force (per frame at 60 fps), share of it that reaches a body, frame time
        { "Dalekovod", Dalekovod.Radius, Dalekovod.Force, DeviceRules.ShockShare, 1 / 60f },
        { "Dalekovod", Dalekovod.Radius, Dalekovod.Force, DeviceRules.ShockShare, 1 / 30f },
        { "Engine", Game.Items.Devices.Engine.Radius, Game.Items.Devices.Engine.Force, DeviceRules.ShockShare, 1 / 60f },
        { "Laptop", Laptop.Radius, Laptop.Force, DeviceRules.ShockShare, 1 / 60f },
        { "Monitor", Game.Items.Devices.Monitor.Radius, Game.Items.Devices.Monitor.Force, DeviceRules.ShockShare, 1 / 30f },
        { "Klima", KlimaDuva.Radius, KlimaDuva.Force, DeviceRules.BlowShare, 1 / 60f },
    };

    /// <summary>
    /// A device sitting exactly on a floating figure's chest: every part it reaches is pushed
    /// straight away from it through each physics step, 1.2 times its per-frame number (60 frames
    /// of 0.02 s steps) per second of game time at 30 or 60 frames a second, and the frames before
    /// the first step add nothing to it; the chest at its very centre gets nothing and nothing turns to NaN.
    /// </summary>
    [Theory]
    [MemberData(nameof(AreaDevices))]
    public void An_area_device_pushes_each_part_in_reach_away_from_its_centre_through_each_step(
        string template, float radius, float force, float share, float frameTime)
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, 2)));
        h.Step();
        var chest = figure.childrens[1].Entity;
        var device = h.Spawn(template, chest.Position);
        h.Untouchable(device, figure);
        device.Body!.Kind = BodyKind.Static;

        // Which parts the device reaches, from where they are before the first push.
        var found = new List<Collider>();
        h.Scene.Physics.OverlapCircle(device.Position, radius, found);
        var reached = found.Where(c => c.Entity.Parent == figure.Entity).Select(c => c.Entity).Distinct().ToList();
        Assert.Contains(chest, reached);
        Assert.True(reached.Count >= 3, $"the device should reach several parts, reached {reached.Count}");
        var expected = Vector2.Zero;
        foreach (var e in reached)
            if (e != chest) expected += Vector2.Normalize(e.Position - device.Position);
        var before = DeviceScene.Momentum(figure);

        // Frames that run no physics step push nothing; the frame that runs one pushes through it.
        long steps = h.Scene.Time.FixedStepCount;
        while (h.Scene.Time.FixedStepCount == steps)
        {
            h.Scene.Step(frameTime);
            h.Input.EndFrame();
        }
        long ran = h.Scene.Time.FixedStepCount - steps;

        var gained = DeviceScene.Momentum(figure) - before;
        var want = expected * (force * share * Ragbox.Game.Items.FramePush.PerFrameToNewtons * FixedStep * ran);
        Assert.True(float.IsFinite(gained.X) && float.IsFinite(gained.Y), $"momentum {gained}");
        Assert.True(Vector2.Distance(gained, want) <= 0.02f * want.Length() + 1e-4f,
            $"{template}: figure gained {gained}, one push per part per frame gives {want}");
        Assert.True(float.IsFinite(chest.Body!.Velocity.X) && float.IsFinite(chest.Position.Y));
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Dalekovod", 0, false)]
    [InlineData("Engine", 0, false)]
    [InlineData("Laptop", 2, true)]
    [InlineData("Monitor", 3, true)]
    public void A_standing_figure_in_reach_is_felled_or_hurt_and_every_part_sparks_and_cries_each_frame(
        string template, int damage, bool staysUp)
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(0, 2)));
        h.Step();
        var chest = figure.childrens[1].Entity;
        var device = h.Spawn(template, chest.Position + new Vector2(0.2f, 0));
        h.Untouchable(device, figure);
        device.Body!.Kind = BodyKind.Static;
        var deviceVoice = device.GetComponent<Ragbox.Engine.Audio.SoundSource>()!.Clip!.Name;
        int voiceBefore = h.Audio.CountOf(deviceVoice);

        h.Step();
        int sparks = h.Sparks().Count;
        int shocks = h.Audio.CountOf(deviceVoice) - voiceBefore;
        Assert.True(shocks >= 1, "no part was shocked");
        Assert.Equal(4 * shocks, sparks);
        Assert.Equal(shocks, h.Audio.History.Count(p => p.Clip is "cry3" or "cry4" && p.Frame == h.Scene.Time.FrameCount));
        // Sparks fly up around the parts they came from.
        foreach (var s in h.Sparks())
            Assert.InRange(s.Position.Y, chest.Position.Y - 2.5f, chest.Position.Y + 3f);
        // Felled at once, or hurt once: the figure's cool-down holds off the shocks of the next frames.
        Assert.Equal(staysUp, figure.stay);
        Assert.Equal(staysUp ? stick.MaxHealth - damage : 0, figure.health);

        // A spark lives a tenth of a second, then goes by itself: the first ones made are gone
        // after 0.1 s and a little more, while later shocks keep making new ones.
        var first = h.Sparks()[0];
        h.Step(6);
        Assert.Contains(h.Sparks(), s => s.Position == first.Position && s.Rotation == first.Rotation);
        h.Step(2);
        Assert.DoesNotContain(h.Sparks(), s => s.Position == first.Position && s.Rotation == first.Rotation);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Laptop")]
    [InlineData("Monitor")]
    [InlineData("Dalekovod")]
    public void A_limp_figure_in_reach_is_still_sparked_but_takes_no_damage(string template)
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, 2)));
        h.Step();
        figure.stayOff();
        figure.health = 5;
        var device = h.Spawn(template, figure.childrens[1].Entity.Position + new Vector2(0.2f, 0));
        h.Untouchable(device, figure);
        h.Step(3);
        Assert.True(h.Sparks().Count > 0, "no sparks on the limp figure");
        Assert.Equal(5, figure.health);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Dalekovod", true)]
    [InlineData("Engine", false)]
    [InlineData("Laptop", false)]
    [InlineData("Monitor", false)]
    public void Only_the_power_line_lights_a_bulb_in_its_reach_and_it_stays_lit(string template, bool lights)
    {
        var h = ExplosiveScene.Empty();
        var bulb = h.SpawnOnFloor("sijalica", 0.5f, 0.35f);
        var device = h.SpawnOnFloor(template, -0.6f, 0.5f);
        var glow = bulb.GetChild(0);
        Assert.False(glow.ActiveSelf);
        h.Step(10);
        Assert.Equal(lights, glow.ActiveSelf);
        Assert.Equal(lights ? "items/sijalica_lit" : "items/sijalica", bulb.GetComponent<SpriteRenderer>()!.Sprite!.Art);
        // With the device gone, another half second shows that the bulb keeps its state by itself
        // and does not need the power line near it.
        h.Scene.Remove(device);
        h.Step(30);
        Assert.Equal(lights, glow.ActiveSelf);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Stick", true, true)]
    [InlineData("Stick2", true, true)]
    [InlineData("Stick", false, true)]   // already limp: health still goes to 0, sparks and cry still come
    [InlineData("Stick4", true, false)]  // other kinds are not the coil's
    [InlineData("stickman", true, false)]
    public void The_tesla_coil_strikes_only_the_plain_kinds(string kind, bool standing, bool struck)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure(kind, new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        if (!standing) { figure.stayOff(); figure.health = 4; }
        int cries = h.Cries();
        int arcs = h.Audio.CountOf("tesla_arc");
        var coil = h.SpawnOnFloor("tesla", 0.9f, 0.83f);
        h.Step();
        h.Step();

        Assert.Equal(struck ? 0 : (standing ? stick.MaxHealth : 4), figure.health);
        Assert.False(figure.stay && struck);
        if (!struck) Assert.Equal(standing, figure.stay);
        var sparks = h.Sparks();
        if (!struck)
        {
            Assert.Empty(sparks);
            Assert.Equal(arcs, h.Audio.CountOf("tesla_arc"));
            return;
        }
        // Two or three over the coil per struck part, one at the part itself.
        Assert.True(sparks.Count >= 3, $"{sparks.Count} sparks");
        Assert.Contains(sparks, s => MathF.Abs(s.Position.X - coil.Position.X) <= 1.5f && MathF.Abs(s.Position.Y - coil.Position.Y - 1f) <= 0.4f);
        Assert.True(h.Cries() > cries, "no death cry");
        Assert.True(h.Audio.CountOf("tesla_arc") > arcs, "the coil made no sound");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Neon", true)]
    [InlineData("Neon", false)]
    [InlineData("Svetlo", true)]
    [InlineData("Svetlo", false)]
    public void The_tube_and_the_lamp_fell_a_standing_figure_that_touches_them_and_leave_a_limp_one_alone(string template, bool standing)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick5", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        if (!standing) figure.stayOff();
        int cries = h.Cries() + h.Audio.CountOf("cry3") + h.Audio.CountOf("cry4");
        var chest = figure.childrens[1].Entity;
        var device = h.Spawn(template, chest.Position + new Vector2(0.3f, 0));
        h.Step(2);

        Assert.False(figure.stay);
        int heard = h.Cries() + h.Audio.CountOf("cry3") + h.Audio.CountOf("cry4") - cries;
        if (standing) Assert.True(heard >= 1, "the felled figure made no sound");
        else Assert.Equal(0, heard);
        int sparks = h.Sparks().Count;
        Assert.Equal(template == "Neon" && standing ? 4 : 0, sparks);
        Assert.True(device.IsAlive);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Stick", true)]
    [InlineData("Stick4", false)]
    public void A_figure_landing_on_the_push_button_sets_off_a_blast_that_kills_only_the_plain_kinds(string kind, bool dies)
    {
        var h = ExplosiveScene.Empty();
        var button = h.SpawnOnFloor("Button", 0, 0.25f);
        var barrel = h.SpawnOnFloor("bure2", 3.5f, 0.6f);
        h.Step(20);
        // Placed 1.2 above the floor, so it has to fall onto the button; the loop below gives it
        // up to 1.5 s and stops at the first blast.
        var figure = SceneHarness.StickOf(h.PlaceFigure(kind, new Vector2(0.1f, RoomBuilder.FloorTop + 1.2f)));
        var chest = figure.childrens[1].Entity;
        var start = chest.Position;
        int blasts = 0;
        for (int i = 0; i < 90 && blasts == 0; i++)
        {
            h.Step();
            blasts = h.Audio.CountOf("explosion");
        }
        Assert.True(blasts > 0, "the button never went off");
        // It went off under the figure, when its feet reached it.
        Assert.True(chest.Position.Y < start.Y + 0.5f, "the button went off before the figure reached it");
        Assert.True(h.Alive("explosion(Clone)") >= 1, "no explosion shown");
        // Half a second for the blast to carry the figure away before its position is compared.
        h.Step(30);

        Assert.Equal(!dies, figure.stay);
        // The blast throws both kinds, but Stick4 must keep standing with full health and without
        // blood.
        Assert.Equal(dies ? 0 : stick.MaxHealth, figure.health);
        Assert.Equal(dies ? 1 : 0, h.Alive("blood(Clone)"));
        Assert.True(Vector2.Distance(chest.Position, start) > 0.5f, $"the figure was not thrown: {start} -> {chest.Position}");
        Assert.True(button.IsAlive, "the button is not used up");
        // The barrel beside it is pushed but never primed.
        h.StepSeconds(3f);
        Assert.True(barrel.IsAlive);
        Assert.Equal(0, h.Audio.CountOf("barrel_boom"));
        h.AssertNoErrors();
    }
}
