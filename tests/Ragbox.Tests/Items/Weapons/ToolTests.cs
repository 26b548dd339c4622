/*
 * Moves hand tools and lights onto a stick figure on real physics and checks the health, blood,
 * cries, sounds and limbs that result. Each test builds a fresh GunRoom, brings the item in with
 * the pointer or lets it fall, and steps the scene frame by frame. A start frame noted before the
 * contact bounds the later counts of cries and sounds, so it has to be read before the item can
 * touch the figure. Distance checks stand beside the outcomes, so that an item which missed can't
 * pass for a harmless one.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>Held hand tools on real physics: touches that hurt by the tool's name, and the lights.</summary>
public class ToolTests
{
    /// <summary>
    /// A world height, not an offset from the floor, so it goes straight into pointer targets and
    /// spawn points.
    /// </summary>
    private static readonly float Chest = RoomBuilder.FloorTop + GunRoom.ChestHeight;

    /// <summary>
    /// Takes no start frame, unlike the cry and sound counts, so it relies on a new room that holds
    /// no earlier blood.
    /// </summary>
    private static int Blood(GunRoom room) => room.Roots("blood(Clone)").Count;

    /// <summary>
    /// Measures to the centres of the figure's direct children, not their surfaces, so a touching
    /// tool still reads well above zero and the limits in the tests allow for that. Min throws when
    /// no live child with a collider is left, so call it only while the figure still has its parts.
    /// </summary>
    private static float NearestPart(stick figure, Vector2 p) =>
        figure.Entity.Children.Where(c => c.IsAlive && c.GetComponent<Collider>() != null).Min(c => Vector2.Distance(c.Position, p));

    /// <summary>Holds the tool left of the figure at head height and sweeps it down its side in a quarter second.</summary>
    private static (GunRoom room, stick figure, Entity tool, long from) Sweep(string template, bool keepCoolDownOff)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick", 0f);
        var tool = room.HeldGun(template, -1.3f, RoomBuilder.FloorTop + 3.2f);
        long from = room.Scene.Time.FrameCount;
        var p = tool.GetComponent<puska>()!;
        for (int i = 0; i < 15; i++)
        {
            // The target drops 0.16 a step, from 3.2 above the floor to 0.96 at i = 14, and lies
            // 0.2 nearer the figure than where the tool was first held.
            room.H.PointerTo(new Vector2(-1.1f, RoomBuilder.FloorTop + 3.2f - i * 0.16f));
            room.H.Step();
            // Cleared after the step, so a cool-down begun in this step can't block a touch in the
            // next one.
            if (keepCoolDownOff) p.col = false;
        }
        return (room, figure, tool, from);
    }

    [Fact]
    public void A_sword_swept_down_a_figure_across_several_limbs_hits_once()
    {
        // The same sweep with the cool-down held off shows the blade meets more than one part.
        var (control, _, _, cFrom) = Sweep("sword", keepCoolDownOff: true);
        int controlHits = control.Cries("Stick(Clone)", cFrom, long.MaxValue);
        // Without this the single hit below would prove nothing: a sweep that met only one part
        // would also count one.
        Assert.True(controlHits >= 2, $"the sweep met {controlHits} parts");

        var (room, figure, sword, from) = Sweep("sword", keepCoolDownOff: false);
        long to = room.Scene.Time.FrameCount;
        Assert.Equal(1, room.Cries("Stick(Clone)", from, to));
        Assert.Equal(1, room.Count("slash", sword.Name, from));
        // The exact value backs up the cry count, since any further loss of health would show here
        // too.
        Assert.Equal(stick.MaxHealth - 2, figure.health);
        Assert.True(figure.stay);
        // Blood where the blade met the figure, not where the sword was held.
        var blood = Assert.Single(room.Roots("blood(Clone)"));
        Assert.True(NearestPart(figure, blood.Position) < 0.8f, $"blood {NearestPart(figure, blood.Position):F2} from the figure");
        room.H.AssertNoErrors();
    }

    /// <summary>
    /// The health and cry columns are independent: upaljac costs no health yet draws a cry, while
    /// soker empties the health without blood. Held tools come in from the left at chest height;
    /// the one that isn't held falls from above.
    /// </summary>
    [Theory]
    // tool, held, the figure's health after, standing after, blood, the tool's sound
    [InlineData("sword2", true, stick.MaxHealth - 4, true, true, "slash")]
    [InlineData("ledenica", true, stick.MaxHealth - 3, true, true, "slash")]
    [InlineData("soker", true, 0, false, false, "shocker_zap")]
    [InlineData("upaljac", true, stick.MaxHealth, true, false, null)]
    [InlineData("sword", false, stick.MaxHealth, true, false, null)]
    [InlineData("gun1", true, stick.MaxHealth, true, false, null)]
    public void A_touch_acts_by_the_tool_and_only_while_it_is_held(string template, bool held, int health, bool standing, bool blood, string? sound)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick", 0f);
        long from = room.Scene.Time.FrameCount;
        // Taken before the tool exists, so that skipping this many later leaves just the spark the
        // touch made.
        int sparks = Ragbox.Tests.Items.Devices.DeviceScene.Sparks(room.H).Count;
        Entity tool;
        if (held)
        {
            tool = room.HeldGun(template, -2.5f, Chest);
            room.H.DragTo(new Vector2(-0.6f, Chest), 20);
        }
        else
        {
            // Dropped on the figure's head.
            tool = room.Spawn(template, new Vector2(0f, RoomBuilder.FloorTop + 4.5f));
            room.H.Step(60);
            Assert.True(NearestPart(figure, tool.Position) < 1.5f, "the dropped tool missed the figure");
        }
        // Covers both branches with the tighter limit: a dropped tool 1.3 away passes the check
        // above but fails here.
        Assert.True(NearestPart(figure, tool.Position) < 1.2f, "the tool never reached the figure");
        room.H.Step(4);
        Assert.Equal(health, figure.health);
        Assert.Equal(standing, figure.stay);
        Assert.Equal(blood, Blood(room) > 0);
        // A named sound may play more than once, but null demands silence from this tool, whatever
        // the clip.
        if (sound != null) Assert.True(room.Count(sound, tool.Name, from) >= 1);
        else Assert.Equal(0, room.H.Audio.History.Count(p => p.Entity == tool.Name && p.Frame >= from));
        int cries = room.Cries("Stick(Clone)", from, long.MaxValue);
        Assert.Equal(held && template != "gun1" ? 1 : 0, cries);
        if (template == "soker")
        {
            // The spark at the figure's chest.
            var spark = Assert.Single(Ragbox.Tests.Items.Devices.DeviceScene.Sparks(room.H).Skip(sparks));
            Assert.True(Vector2.Distance(spark.Position, figure.Entity.GetChild(1).Position) < 0.6f);
        }
        room.H.AssertNoErrors();
    }

    [Fact]
    public void After_the_drill_the_pieces_fall_apart_unhurt_and_the_figure_is_removed_two_seconds_later()
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick", 0f);
        long from = room.Scene.Time.FrameCount;
        var drill = room.HeldGun("busilica1", -2.5f, Chest);
        // Stays -1 until the figure goes down, then holds that frame; the two-second removal is
        // timed from it.
        long touched = -1;
        for (int i = 0; i < 30 && touched < 0; i++)
        {
            room.H.PointerTo(new Vector2(-2.5f + i * 0.08f, Chest));
            room.H.Step();
            if (!figure.stay) touched = room.Scene.Time.FrameCount;
        }
        Assert.True(touched > 0, "the drill never reached the figure");
        Assert.True(NearestPart(figure, drill.Position) < 1.2f);
        Assert.Equal(1, room.Cries("Stick(Clone)", from, touched));
        Assert.Equal(1, room.Count("drill", drill.Name, from));
        Assert.True(Blood(room) > 0);
        Assert.DoesNotContain(figure.Entity.Children, c => c.GetComponent<HingeJoint>() != null);

        // Let go, then lift the head: nothing holds the chest to it any more.
        room.H.ReleaseAt(drill.Position);
        room.H.Step(30);
        var head = figure.Entity.GetChild(0);
        var chest = figure.Entity.GetChild(1);
        var headFrom = head.Position;
        float chestFrom = chest.Position.Y;
        room.H.PressAt(headFrom);
        room.H.DragTo(headFrom + new Vector2(0, 2.5f), 30);
        room.H.Step(10);
        // The head needs to follow only 1.5 of the 2.5 lift, but a chest still jointed to it would
        // rise past the 0.3 allowed below.
        Assert.True(head.Position.Y > headFrom.Y + 1.5f, $"the head was not lifted ({head.Position.Y - headFrom.Y:F2})");
        Assert.True(chest.Position.Y < chestFrom + 0.3f, $"the chest came up with the head ({chest.Position.Y - chestFrom:F2})");
        room.H.ReleaseAt(head.Position);
        // Removed 2 s after the drill touched, not before.
        room.H.Step((int)((touched + 1.9f / SceneHarness.Frame) - room.Scene.Time.FrameCount));
        // The step above subtracts the frames spent on releasing and lifting, so this point is
        // about 1.9 s after the touch and the next 0.2 s crosses the 2 s mark. The lift must
        // therefore finish within 1.9 s.
        Assert.True(figure.Entity.IsAlive, "removed too early");
        room.H.StepSeconds(0.2f);
        Assert.False(figure.Entity.IsAlive, "the torn figure was not removed 2 s after the drill");
        room.H.AssertNoErrors();
    }

    [Theory]
    // item, held, kills
    [InlineData("lampa", true, true)]
    [InlineData("lampa", false, false)]
    [InlineData("svetionik", false, true)]
    public void Light_floors_a_standing_figure_from_a_held_lamp_or_a_beacon_beam(string template, bool held, bool kills)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick", 2f);
        long from = room.Scene.Time.FrameCount;
        Entity item;
        long litFrame = -1;
        if (held)
        {
            // Brought in from afar: the light reaches the figure only near the end.
            item = room.HeldGun(template, -6f, Chest);
            // The target ends at x = -0.1 while the figure stands at 2, so the light has to bridge
            // the rest.
            for (int i = 0; i < 60 && litFrame < 0; i++)
            {
                room.H.PointerTo(new Vector2(-6f + i * 0.1f, Chest));
                room.H.Step();
                if (!figure.stay) litFrame = room.Scene.Time.FrameCount;
            }
            Assert.True(litFrame > 0, "the held lamp never floored the figure");
            float gap = NearestPart(figure, item.Position);
            // The lower bound shows the lamp itself stayed clear of the figure; the extra 1.2
            // allows for measuring between centres.
            Assert.InRange(gap, 0.5f, ToolTemplates.LampReach + 1.2f);
        }
        else
        {
            // Its light lies across the figure from the moment it appears, and on as it falls.
            item = room.Spawn(template, new Vector2(template == "lampa" ? 0.4f : 0f, template == "lampa" ? RoomBuilder.FloorTop + 1.6f : RoomBuilder.FloorTop + 0.8f));
            var colliders = new List<Collider>();
            (template == "lampa" ? item : item.Children.First(c => c.Name == "lightRot")).GetComponents(colliders);
            // Single also fails if the item has no trigger collider or several, as the test needs
            // one unambiguous light.
            var light = colliders.Single(c => c.IsTrigger);
            room.H.Step();
            // Checked after one step, before the item falls far. It shows that the dropped lamp
            // spares the figure although its light covers a part.
            Assert.Contains(figure.Entity.Children, c => c.IsAlive && c.GetComponent<Collider>() != null && light.ContainsPoint(c.Position));
            room.H.Step(90);
        }
        Assert.Equal(!kills, figure.stay);
        Assert.Equal(kills ? 1 : 0, room.Cries("Stick(Clone)", from, long.MaxValue));
        Assert.Equal(kills ? 1 : 0, room.Count("light_hum", fromFrame: from));
        room.H.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_plunger_hurts_and_pushes_the_part_away_and_skips_the_push_on_a_part_without_a_body(bool partHasBody)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick", 0f);
        Entity part;
        if (partHasBody) part = figure.Entity.GetChild(1);
        else
        {
            // A piece of the figure fixed in the room, with no body of its own.
            part = room.Scene.CreateEntity("patch", figure.Entity);
            part.Tag = "telo1";
            // Left of the figure and above chest height, so the plunger coming from x = -3.5 at
            // this height meets the patch first.
            part.Position = new Vector2(-1.2f, Chest + 1.2f);
            part.AddComponent(new Collider { Shape = ShapeDef.Circle(0.3f) });
        }
        long from = room.Scene.Time.FrameCount;
        var plunger = room.HeldGun("plunger", -3.5f, part.Position.Y);
        float before = part.Position.X;
        long hit = -1;
        for (int i = 0; i < 40 && hit < 0; i++)
        {
            room.H.PointerTo(new Vector2(-3.5f + i * 0.07f, part.Position.Y));
            room.H.Step();
            // The sound marks the touch in both cases, because a part without a body gives no
            // movement to detect.
            if (room.Count("plop", plunger.Name, from) > 0) hit = room.Scene.Time.FrameCount;
        }
        Assert.True(hit > 0, "the plunger never touched the part");
        Assert.Equal(stick.MaxHealth - 2, figure.health);
        Assert.Equal(1, room.Cries("Stick(Clone)", from, hit));
        // A shove, not a throw: the chest moves off at a few units a second, as a blast's push would.
        float fastest = 0;
        for (int i = 0; i < 3; i++)
        {
            room.H.Step();
            // Reads the chest in both cases and keeps the peak of three steps, since the push may
            // fade after the first.
            fastest = MathF.Max(fastest, figure.Entity.GetChild(1).Body!.Velocity.Length());
        }
        // Exact equality is right for the patch: with no body, physics has nothing to move.
        if (partHasBody) Assert.True(part.Position.X > before + 0.1f, "the part was not pushed away from the plunger");
        else Assert.Equal(before, part.Position.X);
        Assert.InRange(fastest, 0f, 8f);
        room.H.AssertNoErrors();
    }
}
