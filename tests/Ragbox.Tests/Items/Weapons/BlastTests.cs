using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The shared blast on its own: who dies, what blood stays how long, what it leaves alone.</summary>
public class BlastTests
{
    private const float Radius = 7f, Push = 6000f;

    [Theory]
    [InlineData("Stick2", false, VictimBlood.CreateKrv, true)]
    [InlineData("Stick4", false, VictimBlood.CreateKrv, false)] // the barrels' kinds spare it
    [InlineData("stickman2", true, VictimBlood.ShortCopy, true)]
    [InlineData("Stick6", true, VictimBlood.StayingCopy, true)]
    public void A_blast_kills_standing_figures_of_its_kinds_once_and_bleeds_them_where_they_stand(
        string kind, bool allKinds, VictimBlood blood, bool dies)
    {
        var h = ExplosiveScene.Empty();
        var s = SceneHarness.StickOf(h.PlaceFigure(kind, new Vector2(2, RoomBuilder.FloorTop)));
        h.Step(40);
        var chest = s.childrens[1].Entity;
        var before = chest.Position;

        var centre = new Vector2(0, RoomBuilder.FloorTop + 1);
        Blast.Explode(h.Display, centre, Radius, Push, allKinds ? Blast.AllKinds : Blast.BarrelKinds, blood, priming: false);
        h.Step(10);

        Assert.Equal(!dies, s.stay);
        Assert.Equal(dies ? 0 : stick.MaxHealth, s.health);
        Assert.True(chest.Position.X > before.X + 0.05f, $"thrown away from the centre: {before} -> {chest.Position}");
        var splashes = h.Scene.Roots.Where(r => r.Name == "blood(Clone)").ToList();
        Assert.Equal(dies ? 1 : 0, splashes.Count);
        if (!dies) return;
        var splash = splashes[0];
        Assert.True(Vector2.Distance(splash.Position, before) < 3f, $"blood at the figure, {splash.Position}");
        // However it was made, the splash dries up by itself.
        h.StepSeconds(2.2f);
        Assert.False(splash.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_blast_passes_over_what_it_cannot_act_on_without_a_fault()
    {
        var h = ExplosiveScene.Empty();
        // A limp figure: thrown, no second death, no blood.
        var limp = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(-2.5f, RoomBuilder.FloorTop)));
        // A standing figure far off with one extra part beside the blast that has no body of its own.
        var far = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(15, RoomBuilder.FloorTop)));
        var patch = h.Scene.CreateEntity("patch", far.Entity);
        patch.Tag = "telo1";
        patch.Position = new Vector2(1, RoomBuilder.FloorTop + 3);
        patch.AddComponent(new Collider { Shape = ShapeDef.Circle(0.3f), IsTrigger = true });
        // Blood lying in reach, and a charge exactly at the centre.
        var tnt = h.SpawnOnFloor("tnt", 0, 0.3f);
        h.Step(30);
        limp.stayOff();
        h.Step(60);
        var lying = h.Scene.Instantiate(h.Display.krvObject!, new Vector2(2, RoomBuilder.FloorTop + 0.3f));
        lying.SetActive(true);
        h.Step(30);
        var lyingAt = lying.Position;
        var limpChest = limp.childrens[1].Entity;
        var limpBefore = limpChest.Position;

        Blast.Explode(h.Display, tnt.Position, Radius, Push, Blast.AllKinds, VictimBlood.CreateKrv, priming: true);
        h.Step();
        Assert.True(tnt.Body!.Velocity.Length() < 0.05f && float.IsFinite(tnt.Position.X), $"a body at the very centre is not pushed: {tnt.Body.Velocity}");
        h.Step(9);

        Assert.True(limpChest.Position.X < limpBefore.X - 0.05f, "the limp figure is thrown");
        Assert.Single(h.Scene.Roots, r => r.Name == "blood(Clone)"); // only the one that lay there
        Assert.True(Vector2.Distance(lying.Position, lyingAt) < 0.3f, "lying blood is not thrown");
        Assert.True(far.stay, "a part without a body of its own cannot kill its figure");
        h.AssertNoErrors();
    }
}
