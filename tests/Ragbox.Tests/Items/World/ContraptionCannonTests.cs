using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>The human cannon, loaded by dragging a figure against it with the real pointer.</summary>
public class ContraptionCannonTests
{
    private const float CannonX = 4f;

    private static (SceneHarness h, Entity cannon, top gun) Room()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var cannon = h.Settled("cannon", CannonX, 1f);
        return (h, cannon, cannon.GetComponent<top>()!);
    }

    /// <summary>Grabs the figure by the chest and drags it against the cannon's carriage until it goes in (or the drag runs out).</summary>
    private static (Entity part, int frame) DragInto(SceneHarness h, Entity figure, Entity cannon, top gun, bool expectLoad, Action? afterStep = null)
    {
        var chest = figure.GetChild(1);
        h.PressAt(chest.Position);
        Assert.Same(chest, h.Display.pressedInst);
        var target = cannon.Position + new Vector2(0.4f, -0.1f);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(target);
        bool wasLoaded = gun.topGo;
        for (int i = 1; i <= 60; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, Math.Min(1f, i / 40f)));
            h.Step();
            afterStep?.Invoke();
            if (expectLoad && !wasLoaded && gun.topGo) return (chest, (int)h.Scene.Time.FrameCount);
        }
        return (chest, -1);
    }

    [Fact]
    public void A_figure_dragged_in_ends_the_drag_a_second_is_ignored_and_the_shot_comes_2_s_later_towards_minus_x_limp_and_registered()
    {
        var (h, cannon, gun) = Room();
        var first = h.PlaceFigure("Stick3", new Vector2(CannonX + 3.5f, RoomBuilder.FloorTop));
        var second = h.PlaceFigure("Stick5", new Vector2(CannonX + 6f, RoomBuilder.FloorTop));
        h.Step(30);

        var (held, loadFrame) = DragInto(h, first, cannon, gun, expectLoad: true);

        // Loaded on the frame the figure touched the cannon: the figure is gone and nothing holds on to it.
        Assert.True(loadFrame > 0, "the dragged figure never went into the cannon");
        Assert.False(first.IsAlive);
        Assert.False(held.GetComponent<stickPress>()!.press);
        Assert.Null(h.Display.pressedInst);
        Assert.Null(h.Anchor().ConnectedBody);
        Assert.DoesNotContain(first, h.Display.globalList);
        Assert.Same(h.Display.stickId[2], gun.stickCopy);
        Assert.Equal(1, h.Audio.CountOf("cannon_load"));
        // Smoke puffs, where they appear from the cannon as it stands then.
        var puffs = new List<Vector2>();
        var seen = new HashSet<Entity>();
        void Watch()
        {
            foreach (var r in h.Scene.Roots)
                if (r.IsAlive && r.Name == "topDim(Clone)" && seen.Add(r)) puffs.Add(r.Position - cannon.Position);
        }
        h.ReleaseAt(cannon.Position);
        Watch();

        // While loaded a second figure dragged against it stays whole and outside.
        DragInto(h, second, cannon, gun, expectLoad: false, Watch);
        Assert.True(second.IsAlive);
        Assert.True(gun.topGo);
        Assert.Same(h.Display.stickId[2], gun.stickCopy);
        h.ReleaseAt(cannon.Position + new Vector2(4, 0));
        Watch();

        // The shot: the first frame past 2 s of game time after the load.
        int shotFrame = -1;
        while (h.Scene.Time.FrameCount < loadFrame + 200 && shotFrame < 0)
        {
            h.Step();
            Watch();
            if (h.Audio.CountOf("cannon_boom") > 0) shotFrame = (int)h.Scene.Time.FrameCount;
        }
        Assert.InRange(shotFrame - loadFrame, 120, 122);
        Assert.False(gun.topGo);

        // Smoke every 0.4 s while loaded (24 frames each: past 0.4 s on the 24th), two puffs each time, behind the barrel (world +x).
        Assert.True(puffs.Count == 10, $"{puffs.Count} puffs");
        Assert.All(puffs, p => Assert.True(p.X is >= 0.55f and <= 1.05f && p.Y is >= -0.05f and <= 0.27f, $"puff at {p} from the cannon"));

        var fired = Assert.Single(h.Figures("Stick3"));
        var figure = SceneHarness.StickOf(fired);
        Assert.False(figure.stay);
        Assert.Contains(fired, h.Display.globalList);
        Assert.Same(h.Display.stickId[2], figure.myCopy);
        Assert.Contains(h.Audio.History, p => (p.Clip == "cry1" || p.Clip == "cry2") && p.Entity == fired.Name && p.Frame == shotFrame);
        Assert.Contains(h.Scene.Roots, r => r.IsAlive && r.Name == "explosion(Clone)" &&
            Vector2.Distance(r.Position, cannon.Position + top.BlastOffset) < 0.01f && r.LocalScale == new Vector2(2, 2));

        // It leaves the muzzle towards -x and a little up, whole, and lands well to the left.
        var chest = fired.GetChild(1);
        var from = chest.Position;
        h.Step(6);
        var v = chest.Body!.Velocity;
        Assert.True(v.X < -15f && v.Y > -5f, $"fired at {v}");
        Assert.True(figure.joint, "the figure tore apart in the barrel");
        h.StepSeconds(1f);
        Assert.True(chest.Position.X < from.X - 8f, $"flew only to {chest.Position} from {from}");
        Assert.True(second.IsAlive);

        // Delete all clears the fired figure.
        h.Click("deleteAll");
        h.Step();
        Assert.False(fired.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_cannon_that_is_being_dragged_takes_no_figure_even_one_held_by_a_second_finger()
    {
        var (h, cannon, gun) = Room();
        var figure = h.PlaceFigure("Stick", new Vector2(CannonX - 4f, RoomBuilder.FloorTop));
        h.Step(30);
        var chest = figure.GetChild(1);
        // As a second finger on a touch screen would: the figure's chest is recorded held while
        // the pointer drags the cannon into it.
        void SecondFingerHolds()
        {
            chest.GetComponent<stickPress>()!.press = true;
            h.Display.pressedInst = chest;
        }
        h.PressAt(cannon.Position + new Vector2(0.5f, -0.45f));
        Assert.True(cannon.GetComponent<stickPress>()!.press);
        SecondFingerHolds();
        var log = figure.GetChild(1).AddComponent(new TouchCount { of = cannon });
        h.DragTo(chest.Position + new Vector2(1.3f, -0.6f), 40);
        h.Step(20);

        Assert.True(log.begins > 0, "the dragged cannon never touched the figure");
        Assert.True(figure.IsAlive);
        Assert.False(gun.topGo);
        Assert.Null(gun.stickCopy);

        // Once the cannon is let go, the same figure held the same way goes in at the next touch.
        h.ReleaseAt(h.Display.mouseHinge!.Position);
        h.StepSeconds(1f);
        Assert.True(figure.IsAlive);
        SecondFingerHolds();
        var towards = Vector2.Normalize(chest.Position - cannon.Position);
        cannon.Body!.Position -= towards * 0.8f;
        h.Step(5);
        SecondFingerHolds();
        for (int i = 0; i < 60 && !gun.topGo; i++)
        {
            cannon.Body.Velocity = new Vector2(MathF.Sign(towards.X) * 5f, cannon.Body.Velocity.Y);
            h.Step();
        }
        Assert.True(gun.topGo, "a held figure pushed against the cannon was not taken");
        Assert.False(figure.IsAlive);
        h.AssertNoErrors();
    }

    /// <summary>Counts contacts of a figure part with one thing, as the engine reports them.</summary>
    private sealed class TouchCount : Component
    {
        public Entity? of;
        public int begins;

        protected override void OnContactBegin(in Ragbox.Engine.Physics.ContactInfo contact)
        {
            if (contact.OtherEntity == of) begins++;
        }
    }
}
