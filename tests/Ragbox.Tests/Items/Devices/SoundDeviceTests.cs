/*
 * Tries four devices, each in a fresh empty room: what the megaphone does to a figure, the
 * loudspeaker's picture timer, the two linked halves of the stethoscope, and the car's timed
 * drive. The tests spawn a device, step the scene and read entities, components and audio history.
 * Some also use the device's component directly, to switch the music off or to see when the car
 * stops pushing.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The loudspeaker, the megaphone, the stethoscope and the car.</summary>
public class SoundDeviceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_megaphone_drops_a_standing_figure_in_front_of_its_mouth_and_ignores_a_limp_one(bool standing)
    {
        var h = Empty();
        var s = h.Standing("Stick", 0f);
        if (!standing) s.stayOff();
        // Held in the air to the figure's left, its mouth on the chest.
        var megaphone = h.Spawn("Megafon", s.Part(1)!.Position + new Vector2(-0.9f, 0));
        h.Step(2);
        Assert.False(s.stay);
        // The sounds are matched by entity as well as clip: the cry has to come from the figure
        // and the megaphone sound from the device, once each over the two frames.
        Assert.Equal(standing ? 1 : 0, h.Audio.History.Count(p => p.Entity == s.Entity.Name && p.Clip is "cry1" or "cry2"));
        Assert.Equal(standing ? 1 : 0, h.Audio.History.Count(p => p.Entity == megaphone.Name && p.Clip == "megaphone"));
        // The figure is only dropped, not torn: its joint flag stays set.
        Assert.True(s.joint);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_loudspeaker_swaps_its_picture_on_the_first_frame_past_each_0_2_s_and_keeps_it_while_the_music_is_off()
    {
        var h = Empty();
        var speaker = h.Spawn("zvucnik", new Vector2(0, Floor + 0.75f));
        var look = speaker.GetComponent<SpriteRenderer>()!;
        var rule = speaker.GetComponent<zvucnik>()!;
        var pictures = h.Display.zvucnik;
        var changes = new List<long>();
        var last = look.Sprite;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            if (look.Sprite != last) changes.Add(h.Scene.Time.FrameCount);
            last = look.Sprite;
        }
        // More than 0.2 s is 13 frames of 1/60 s.
        Assert.Equal(Enumerable.Range(1, 9).Select(k => (long)(13 * k)), changes);
        Assert.Same(rule.BassShown ? pictures[1] : pictures[0], look.Sprite);

        rule.musicOn = false;
        var held = look.Sprite;
        h.Step(60);
        Assert.Same(held, look.Sprite);
        // The music flag holds back only the timed swap; a direct call still changes the picture.
        rule.changeSprite();
        Assert.NotSame(held, look.Sprite);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_stethoscope_makes_its_chest_piece_on_a_tube_keeps_the_tube_drawn_and_takes_the_piece_with_it()
    {
        var h = Empty();
        var d = h.Display;
        var scope = h.Spawn("Stetoskop", new Vector2(0, 0));
        // The piece is made during the spawn itself, so it can be found before any step. With the
        // scope at the origin it starts straight below, one full tube length down.
        var piece = Assert.Single(d.globalList, e => e.Name == "stetoskop2(Clone)");
        Assert.Equal(new Vector2(0, -Stetoskop.TubeLength), piece.Position);
        var tube = piece.GetComponent<DistanceJoint>()!;
        Assert.Same(scope.Body, tube.ConnectedBody);
        Assert.Equal(Stetoskop.TubeLength, tube.MaxDistance, 3);

        h.StepSeconds(2f);
        var line = piece.GetComponent<LineRenderer>()!;
        // Compared exactly, so the line's ends must be set from the positions both entities hold
        // at the end of the frame.
        Assert.Equal(piece.Position, line.GetPosition(0));
        Assert.Equal(scope.Position, line.GetPosition(1));
        // Hanging on the tube: never further than its length (a little stretch in the solver).
        Assert.InRange(Vector2.Distance(piece.Body!.Position, scope.Body!.Position), 0f, Stetoskop.TubeLength + 0.05f);

        h.Scene.Remove(scope);
        // The other half goes by the end of the next frame, so one step is needed before checking.
        h.Step();
        Assert.False(piece.IsAlive);
        Assert.DoesNotContain(piece, d.globalList);
        h.AssertNoErrors();
    }

    [Fact]
    public void Delete_all_leaves_nothing_of_a_stethoscope_and_binning_the_chest_piece_takes_the_earpiece_too()
    {
        var h = Empty();
        var d = h.Display;
        h.Spawn("Stetoskop", new Vector2(-2, 0));
        h.Step(10);
        h.Ui("deleteAll").GetComponent<cameraButton>()!.onDeleteAllClick();
        h.Step();
        // Case is ignored because the two halves differ in it: Stetoskop and stetoskop2.
        Assert.DoesNotContain(h.Scene.Roots, r => r.IsAlive && r.Name.StartsWith("stetoskop", StringComparison.OrdinalIgnoreCase));

        var scope = h.Spawn("Stetoskop", new Vector2(2, 0));
        var piece = d.globalList.Last(e => e.Name == "stetoskop2(Clone)");
        h.Step(10);
        h.Scene.Remove(piece);
        h.Step();
        Assert.False(scope.IsAlive);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_car_drives_right_for_2_s_then_rolls_to_a_stop_the_same_at_any_frame_rate(float frame)
    {
        var h = Empty();
        var car = h.Spawn("auto", new Vector2(0, Floor + 0.8f));
        var rule = car.GetComponent<auto>()!;
        // Minus one means still driving, so only the first frame with go off is recorded.
        double stoppedAt = -1;
        // Five seconds leave about three for rolling out after the drive ends.
        while (h.Scene.Time.GameTime < 5.0)
        {
            h.Scene.Step(frame);
            if (!rule.go && stoppedAt < 0) stoppedAt = h.Scene.Time.GameTime;
        }
        // Pushed on the frame its timer passes 2 s, then never again.
        Assert.InRange(stoppedAt, 2.0, 2.0 + frame + 1e-4);
        Assert.Equal(1, h.Audio.CountOf("car_engine"));
        // Both frame rates must land in the same band, so the distance may not depend on how many
        // frames pushed the car.
        Assert.InRange(car.Position.X, 7f, 13f);
        Assert.InRange(car.Body!.Velocity.Length(), 0f, 0.3f);
        h.AssertNoErrors();
    }
}
