/*
 * Picks up the dryer, vacuum and horn with a simulated press and drag, then checks what they do to
 * figures while held and that they do nothing when merely lying about. Carry leaves the tool in
 * the hand, so its effect goes on through the following steps until a test calls ReleaseAt.
 * Figures are read through their childrens array, where index 0 is the head, 1 the chest and 3 the
 * left upper arm. Blood and cry counts tell a standing figure being felled from one that was
 * already limp.
 */
using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The dryer, the vacuum and the horn in the player's hand, aimed at real figures.</summary>
public class HandToolTests
{
    /// <summary>Grabs the tool at its centre and carries it to <paramref name="to"/>.</summary>
    private static void Carry(SceneHarness h, Ragbox.Engine.Core.Entity tool, Vector2 to, int frames = 20)
    {
        // The press has to land on the tool's current centre to grab it, and nothing here lets go
        // again.
        h.PressAt(tool.Position);
        h.DragTo(to, frames);
    }

    [Theory]
    [InlineData("Fen", "dryer")]
    [InlineData("Usisivac", "vacuum")]
    [InlineData("Truba", "horn")]
    public void A_held_tool_with_no_figure_in_the_room_keeps_its_angle_and_runs_until_let_go(string template, string sound)
    {
        var h = ExplosiveScene.Empty();
        var tool = h.Spawn(template, new Vector2(0, 0));
        tool.Rotation = 0;
        h.Scene.Physics.Gravity = Vector2.Zero;
        h.Step();
        Carry(h, tool, new Vector2(1, 0), 10);
        Assert.True(h.Audio.CountOf(sound) >= 1, "it makes no sound while held");
        Assert.True(tool.GetChild(0).ActiveSelf, "what shows while it runs is hidden");
        // With no figure to turn to, the angle should stay near zero; the five degrees leave room
        // for swing from the drag.
        Assert.InRange(tool.Rotation, -5f, 5f);
        h.ReleaseAt(new Vector2(1, 0));
        h.Step(2);
        Assert.False(tool.GetChild(0).ActiveSelf);
        Assert.False(h.Audio.IsPlaying(tool.GetComponent<Ragbox.Engine.Audio.SoundSource>()!));
        h.AssertNoErrors();
    }

    /// <summary>
    /// The limit is strict: 2.99 units fells the figure, exactly 3.0 does not.
    /// </summary>
    public static TheoryData<string, float, bool> HornCases => new()
    {
        // what is nearest, how far (units), falls
        { "arm", 2.99f, true },
        { "arm", 3.0f, false },
        { "arm", 3.2f, false },
        { "head", 2.5f, false },   // the head is no target: the nearest part tagged as a body is over 3 away
    };

    [Theory]
    [MemberData(nameof(HornCases))]
    public void The_held_horn_drops_a_standing_figure_only_when_its_nearest_body_part_is_closer_than_three(string nearest, float distance, bool falls)
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, 0)));
        var horn = h.Spawn("Truba", new Vector2(-8, 0));
        h.Step(5);
        // Grabs the horn about eight units from the figure, so it is already sounding while the
        // figure is still out of reach and must stay up.
        Carry(h, horn, new Vector2(-8, 1), 5);
        Assert.True(h.Audio.CountOf("horn") >= 1);
        Assert.True(figure.stay);

        // Put the horn exactly where the case wants it, on the side away from the rest of the figure.
        var head = figure.childrens[0].Entity;
        var arm = figure.childrens[3].Entity; // the left upper arm, the leftmost body part at its height
        Vector2 at;
        if (nearest == "head")
            at = head.Position + new Vector2(0, distance);
        else
        {
            // Subtracting in floats can round x so that the measured gap comes out slightly under
            // the wanted one, which would turn the 3.0 case into a fall. Each BitDecrement moves x
            // left by the smallest possible amount until the gap is at least the distance; for
            // 2.99 the tiny excess still stays below 3.
            float x = arm.Position.X - distance;
            while (arm.Position.X - x < distance) x = MathF.BitDecrement(x);
            at = new Vector2(x, arm.Position.Y);
        }
        horn.Position = at;
        // Confirms the set-up before the rule runs: the arm must be the nearest target, or, for
        // the head case, the nearest target must be at least 3 away even though the head is only
        // 2.5 away.
        var target = h.Display.getNearestStick(at)!;
        if (nearest == "head")
            Assert.True((target.Position - at).Length() >= 3f, "a body part is in reach: the case is wrong");
        else
            Assert.Same(arm, target);
        // Stops after a single physics step, because the horn is still held and the hand would
        // draw it off the exact spot if more time passed.
        h.StepUntilPhysics();

        Assert.Equal(!falls, figure.stay);
        // A fall costs the whole health at once, yet spills no blood.
        Assert.Equal(falls ? 0 : stick.MaxHealth, figure.health);
        Assert.Equal(0, h.Alive("blood(Clone)"));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_horn_lying_in_the_room_does_nothing_to_a_figure_beside_it()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        // At 1.3 units to the side the horn would be well within its three-unit reach, so what
        // keeps it quiet is that nobody holds it.
        h.SpawnOnFloor("Truba", -1.3f, 0.4f);
        h.Step(60);
        Assert.True(figure.stay);
        Assert.Equal(0, h.Audio.CountOf("horn"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_held_dryer_pulls_off_the_part_it_reaches_and_fells_a_standing_figure(bool standing)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick6", new Vector2(0, RoomBuilder.FloorTop)));
        var dryer = h.Spawn("Fen", new Vector2(-4, 0));
        h.Step(40);
        if (!standing) figure.stayOff();
        // Read after stayOff, so the limp case starts from a count that includes any cry the
        // set-up made.
        int cries = h.Cries();
        // Brought in from the left at chest height: it turns to the figure and its blast reaches the arm.
        var chest = figure.childrens[1].Entity;
        Carry(h, dryer, chest.Position + new Vector2(-1.9f, 0), 30);
        h.Step(20);

        Assert.False(figure.stay);
        // A part counts as pulled off when it is alive but has no hinge of its own. The chest is
        // left out, so the loose part has to be another one.
        var loose = figure.childrens.Where(c => c.IsAlive && c != figure.childrens[1] && c.Entity.GetComponent<HingeJoint>() == null).ToList();
        Assert.NotEmpty(loose);
        Assert.All(figure.childrens, c => Assert.True(c.IsAlive, "the dryer removes nothing"));
        // Blood and a cry come with the felling, not with the pulled-off part: one of each for a
        // standing figure, none for a limp one.
        Assert.Equal(standing ? 1 : 0, h.Alive("blood(Clone)"));
        Assert.Equal(standing ? cries + 1 : cries, h.Cries());
        // Turned towards the figure.
        Assert.InRange(MathF.Abs(dryer.Rotation), 0f, 40f);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_dryer_or_vacuum_lying_against_a_figure_leaves_it_alone()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        // Neither tool is ever pressed, so both simply drop beside the figure under gravity.
        h.Spawn("Fen", new Vector2(-1.5f, RoomBuilder.FloorTop + 2f));
        h.Spawn("Usisivac", new Vector2(1.6f, RoomBuilder.FloorTop + 0.5f));
        h.Step(90);
        Assert.True(figure.stay);
        Assert.All(figure.childrens, c => Assert.True(c.IsAlive));
        h.AssertNoErrors();
    }

    [Fact]
    public void The_vacuum_swallows_what_it_reaches_and_the_rest_of_the_figure_can_still_be_torn_apart()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        var vacuum = h.Spawn("Usisivac", new Vector2(-5, 0));
        var fan = h.SpawnOnFloor("Ventilator", 5, 0.7f);
        h.Step(40);
        int cries = h.Cries();
        var chest = figure.childrens[1].Entity;
        Carry(h, vacuum, chest.Position + new Vector2(-1.5f, 0), 30);
        h.Step(30);

        // Swallowed parts keep their slot in childrens with IsAlive false, which is how they are
        // counted here.
        var gone = figure.childrens.Count(c => !c.IsAlive);
        Assert.True(gone >= 1, "nothing was swallowed");
        Assert.True(figure.IsAlive, "swallowing a part must not remove the whole figure");
        Assert.False(figure.stay);
        Assert.Equal(1, h.Alive("blood(Clone)"));
        Assert.Equal(cries + 1, h.Cries());
        // Frees the hand, since the next press has to take hold of the figure.
        h.ReleaseAt(vacuum.Position);

        // The rest of the figure: zombie skin, then onto the fan blade, then it falls apart.
        figure.changeZombie1();
        // Looks for the first living part instead of a fixed index, because the vacuum may have
        // taken any particular one.
        var rest = figure.childrens.First(c => c.IsAlive).Entity;
        h.PressAt(rest.Position);
        h.DragTo(fan.Position + new Vector2(0, 0.9f), 30);
        h.Step(60);
        Assert.False(figure.joint, "the fan did not tear what was left");
        // Runs past the two-second delay between a tear and the removal of the figure, which must
        // work with parts already missing.
        h.StepSeconds(2.2f);
        Assert.False(figure.IsAlive);
        h.AssertNoErrors();
    }
}
