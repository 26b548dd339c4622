using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The play scene without its starting figures, with helpers to set up a shooting.</summary>
internal sealed class GunRoom
{
    /// <summary>Height of a standing figure's chest above the floor.</summary>
    public const float ChestHeight = 2.01f;

    public SceneHarness H { get; } = SceneHarness.Play(startingFigures: false);
    public Scene Scene => H.Scene;

    public Entity Spawn(string template, Vector2 at) =>
        GameScenes.Place(Scene, template, at) ?? throw new InvalidOperationException($"no template {template}");

    /// <summary>A figure that has stood for a moment on the floor at <paramref name="x"/>.</summary>
    public stick Figure(string kind, float x, int settleFrames = 40)
    {
        var figure = H.PlaceFigure(kind, new Vector2(x, RoomBuilder.FloorTop));
        H.Step(settleFrames);
        return SceneHarness.StickOf(figure);
    }

    /// <summary>Spawns a gun at chest height and takes hold of it at its barrel line with the pointer.</summary>
    public Entity HeldGun(string template, float x, float y = RoomBuilder.FloorTop + ChestHeight)
    {
        var gun = Spawn(template, new Vector2(x, y));
        H.PressAt(gun.Position);
        Assert.True(gun.GetComponent<Ragbox.Game.Tools.stickPress>()!.press, $"{template} was not grabbed");
        return gun;
    }

    /// <summary>A thin wall: a static slab tagged as the room's wall, or a heavy loose board standing on the floor.</summary>
    public Entity Wall(float x, float thickness = 0.1f, float height = 8f, bool loose = false)
    {
        var b = EntityBuilder.Create(Scene, "thinWall").Tag(loose ? "Untagged" : "zid").Layer(loose ? 0 : RoomBuilder.RoomLayer)
            .At(x, RoomBuilder.FloorTop + height / 2 + 0.01f);
        if (loose) b.Body(60f, freezeRotation: true);
        return b.Collider(ShapeDef.Box(thickness, height), friction: 1f).Entity;
    }

    public int Count(string clip, string? entity = null, long fromFrame = 0) =>
        H.Audio.History.Count(p => p.Clip == clip && (entity == null || p.Entity == entity) && p.Frame >= fromFrame);

    public IEnumerable<long> FramesOf(string clip) => H.Audio.History.Where(p => p.Clip == clip).Select(p => p.Frame);

    public int Cries(string figure, long from, long to) =>
        H.Audio.History.Count(p => p.Clip is "cry1" or "cry2" && p.Entity == figure && p.Frame >= from && p.Frame <= to);

    public List<Entity> Roots(string name) => Scene.Roots.Where(r => r.Name == name && r.IsAlive).ToList();
}
