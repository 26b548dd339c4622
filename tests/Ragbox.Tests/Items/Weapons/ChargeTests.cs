using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The remote tnt and the switch charges, driven through their screen buttons on real physics.</summary>
public class ChargeTests
{
    private static void Grab(SceneHarness h, Entity item)
    {
        h.PressAt(item.Position);
        h.ReleaseAt(item.Position);
    }

    [Fact]
    public void The_detonate_button_blows_the_tnt_grabbed_last_kills_any_kind_and_lights_no_barrel()
    {
        var h = ExplosiveScene.Empty();
        var tntA = h.SpawnOnFloor("tnt", -8, 0.3f);
        var tntB = h.SpawnOnFloor("tnt", 8, 0.3f);
        var nearA = SceneHarness.StickOf(h.PlaceFigure("Stick4", new Vector2(-6, RoomBuilder.FloorTop)));
        var nearB = SceneHarness.StickOf(h.PlaceFigure("stickman", new Vector2(6, RoomBuilder.FloorTop)));
        var barrel = h.SpawnOnFloor("bure2", 10.5f, 0.6f);
        h.Step(40);
        var button = h.Display.c4Button!;
        Assert.False(button.ActiveSelf);

        Grab(h, tntA);
        Assert.True(button.ActiveSelf);
        Grab(h, barrel); // another item hides the button, the registration stays
        Assert.False(button.ActiveSelf);
        Assert.Same(tntA, h.Display.globalC4Go);
        Grab(h, tntB);
        Assert.True(button.ActiveSelf);
        Assert.Same(tntB, h.Display.globalC4Go);
        var bStart = tntB.Position;

        h.Click(button);

        Assert.False(tntB.IsAlive);
        Assert.True(tntA.IsAlive);
        Assert.Null(h.Display.globalC4Go);
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, h.Audio.CountOf("barrel_boom"));
        // A stickman is not a barrel's victim but the tnt kills every kind; the one by the other tnt stands.
        Assert.False(nearB.stay);
        Assert.True(nearA.stay);
        Assert.Equal(stick.MaxHealth, nearA.health);
        var splash = Assert.Single(h.Scene.Roots, r => r.Name == "blood(Clone)");
        Assert.True(Vector2.Distance(splash.Position, bStart) < 7.5f, $"blood by the tnt, at {splash.Position}");
        Assert.Contains(h.Scene.Roots, r => r.Name == "explosionC4(Clone)" && Vector2.Distance(r.Position, bStart) < 0.5f);
        // The barrel 2.5 units away is thrown, not lit.
        h.StepSeconds(1f);
        Assert.Equal(bureExplode.Idle, barrel.GetComponent<bureExplode>()!.exp);
        Assert.True(barrel.GetComponent<Collider>()!.Enabled);
        h.StepSeconds(2.2f);
        Assert.False(splash.IsAlive); // the charge's blood lasts 3 s

        // With nothing registered a click does nothing at all.
        int sounds = h.Audio.History.Count;
        button.GetComponent<buttonGlobalGO>()!.onClickDetonate1();
        Assert.Equal(sounds, h.Audio.History.Count);
        Assert.True(tntA.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_tnt_blown_while_held_is_let_go_of_first()
    {
        var h = ExplosiveScene.Empty();
        var tnt = h.SpawnOnFloor("tnt", 0, 0.3f);
        h.Step(30);
        h.PressAt(tnt.Position);
        h.DragTo(tnt.Position + new Vector2(0, 2), 10);
        var hinge = h.Display.mouseHinge!.GetComponent<HingeJoint>()!;
        Assert.Same(tnt.Body, hinge.ConnectedBody);

        // A second finger on the detonate button while the first still holds the charge.
        h.Display.c4Button!.GetComponent<buttonGlobalGO>()!.onClickDetonate1();

        Assert.False(tnt.IsAlive);
        Assert.Null(hinge.ConnectedBody);
        Assert.Null(h.Display.pressedInst);
        Assert.DoesNotContain(tnt, h.Display.globalList);
        h.Step(5);
        h.ReleaseAt(new Vector2(0, 0));
        h.Step(5);
        h.AssertNoErrors();
    }

    /// <summary>Counts body-part overlaps of the charge's trigger as the engine reports them.</summary>
    private sealed class TouchLog : Component
    {
        public readonly List<long> BeginFrames = new();
        public int Continues;

        protected override void OnOverlapBegin(in ContactInfo overlap)
        {
            if (overlap.Collider.IsTrigger && overlap.Other.Entity.Tag is "telo1" or "stick" or "glava") BeginFrames.Add(Scene.Time.FrameCount);
        }

        protected override void OnOverlapContinue(in ContactInfo overlap)
        {
            if (overlap.Collider.IsTrigger && overlap.Other.Entity.Tag is "telo1" or "stick" or "glava") Continues++;
        }
    }

    [Theory]
    [InlineData("prekidac1", "switch1Button", 3.5f)]
    [InlineData("prekidac2", "switch2Button", 5f)]
    public void An_armed_switch_goes_off_on_arming_and_on_each_new_touch_only_and_outlives_its_blasts(string kind, string buttonName, float radius)
    {
        var h = ExplosiveScene.Empty();
        var charge = h.SpawnOnFloor(kind, 0, 0.3f);
        var log = charge.AddComponent(new TouchLog());
        var sm = SceneHarness.StickOf(h.PlaceFigure("stickman", new Vector2(radius - 1.2f, RoomBuilder.FloorTop)));
        var barrel = h.SpawnOnFloor("bure2", -(radius - 1f), 0.6f);
        var limp = SceneHarness.StickOf(h.PlaceFigure("Stick5", new Vector2(-8, RoomBuilder.FloorTop)));
        h.Step(30);
        limp.stayOff();
        h.Step(90);
        var prekidac = charge.GetComponent<Prekidac>()!;
        var button = h.Ui(buttonName);
        Grab(h, charge);
        Assert.True(button.ActiveSelf);
        var smChest = sm.childrens[1].Entity;
        var smStart = smChest.Position;

        int Booms() => h.Audio.History.Count(p => p.Clip == "explosion" && p.Entity == charge.Name);
        h.Click(button);

        // Arming sets it off at once: the stickman by it is thrown but lives, the barrel is not lit.
        Assert.True(prekidac.prekidacOn);
        Assert.Equal(1, Booms());
        Assert.Equal(-1f, charge.GetChild(0).LocalScale.X);
        Assert.Same(h.Display.magnetOn[1], button.GetComponent<UiElement>()!.Image);
        h.Step(20);
        Assert.True(sm.stay);
        Assert.Equal(stick.MaxHealth, sm.health);
        Assert.True(smChest.Position.X > smStart.X + 0.2f, $"stickman thrown away: {smStart} -> {smChest.Position}");
        Assert.Equal(bureExplode.Idle, barrel.GetComponent<bureExplode>()!.exp);
        Assert.True(charge.IsAlive && charge.GetComponent<SpriteRenderer>()!.Enabled);

        // Carry it over the limp figure and drop it on the chest: the landing is a new touch.
        var chest = limp.childrens[1].Entity;
        h.PressAt(charge.Position);
        var above = new Vector2(chest.Position.X, chest.Position.Y + 1.5f);
        // Up, across and down, well clear of the figure until it is over it.
        h.DragTo(charge.Position + new Vector2(0, 4), 30);
        h.DragTo(above + new Vector2(0, 3), 40);
        h.DragTo(above, 30);
        h.Step(40); // held still over the chest, so it drops rather than flies
        int beforeDrop = Booms();
        long dropFrame = h.Scene.Time.FrameCount;
        int continuesAtDrop = log.Continues;
        h.ReleaseAt(above);
        h.StepSeconds(3f);

        Assert.True(Booms() > beforeDrop, "dropped on a body it went off");
        // Every blast after the drop came with a part starting to touch it (one blast per touch),
        // and the steps on which parts only went on touching it set nothing off.
        var boomFrames = h.Audio.History.Where(p => p.Clip == "explosion" && p.Entity == charge.Name && p.Frame > dropFrame).Select(p => p.Frame).ToList();
        var touchFrames = log.BeginFrames.Where(f => f > dropFrame).ToList();
        Assert.All(boomFrames, f => Assert.Contains(f, touchFrames));
        Assert.Equal(touchFrames.Count, boomFrames.Count);
        Assert.True(log.Continues > continuesAtDrop, "parts went on touching it");
        Assert.True(charge.IsAlive && prekidac.prekidacOn);

        // Disarmed, the lever flips back and touches do nothing.
        Grab(h, charge);
        h.Click(button);
        Assert.False(prekidac.prekidacOn);
        Assert.Equal(1f, charge.GetChild(0).LocalScale.X);
        Assert.Same(h.Display.magnetOn[0], button.GetComponent<UiElement>()!.Image);
        h.AssertNoErrors();
    }
}
