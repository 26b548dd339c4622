using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Packs;

/// <summary>The repository's sample pack (docs/packs/sample), read as the game reads a player's packs.</summary>
internal static class SamplePack
{
    public static string Folder => RepoFiles.PathOf("docs/packs");

    public static PackShelf Load() => PackShelf.Load(Folder);

    /// <summary>The play scene without its starting figures, with the sample pack's things among its templates.</summary>
    public static SceneHarness Scene(ulong seed = 1)
    {
        var shelf = Load();
        Assert.True(shelf.Problems.Count == 0, string.Join("\n", shelf.Problems));
        return SceneHarness.Play(startingFigures: false, seed: seed, packs: shelf);
    }

    public static Entity Template(this SceneHarness h, string name) =>
        h.Scene.Roots.First(r => r.Name == "Templates").FindChild(name) ?? throw new InvalidOperationException($"No template '{name}'.");

    public static Vector2 OnFloor(float x, float halfHeight) => new(x, RoomBuilder.FloorTop + halfHeight + 0.02f);
}
