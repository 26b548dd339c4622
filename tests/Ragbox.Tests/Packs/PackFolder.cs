/*
 * Builds throwaway pack folders on disk so that tests can run the real loader over them. The
 * constructor creates a uniquely named root, Write and WriteGood put one subfolder per pack under
 * it, and Load hands the root to PackShelf. Write the packs before calling Load, and dispose the
 * folder afterwards, since that deletes the whole tree.
 */
using Ragbox.Game.Packs;

namespace Ragbox.Tests.Packs;

/// <summary>A packs folder of its own under the temp folder, removed when the test ends.</summary>
public sealed class PackFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ragbox-packs-" + Guid.NewGuid().ToString("N"));

    public PackFolder() => Directory.CreateDirectory(Root);

    public const string Box = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 60">
          <rect x="2" y="2" width="96" height="56" rx="8" fill="#c8402a" stroke="#2b1a14" stroke-width="4"/>
          <polygon id="hull" points="0,60 50,0 100,60"/>
        </svg>
        """;

    /// <summary>A good pack of one thing with two parts, a hinge and a rule: every check passes.</summary>
    public const string GoodJson = """
        {
          "format": 1,
          "name": "NAME",
          "version": "1.0",
          "author": "Tests",
          "things": [
            {
              "name": "crate",
              "label": "Crate",
              "category": "Explosives",
              "parts": [
                { "name": "body", "drawing": "box.svg", "width": 1, "height": 0.6, "mass": 2 },
                { "name": "lid", "drawing": "box.svg", "width": 1, "height": 0.2, "at": [0, 0.45],
                  "shape": { "kind": "polygon", "points": [[-0.5, -0.1], [0.5, -0.1], [0, 0.1]] } }
              ],
              "joints": [ { "kind": "hinge", "a": "body", "b": "lid", "anchor": [0, 0.3], "lower": -20, "upper": 20 } ],
              "rules": [ { "rule": "blast", "radius": 4, "push": 8000 } ]
            }
          ]
        }
        """;

    /// <summary>Writes pack <paramref name="name"/> with its pack.json and drawings; returns its folder.</summary>
    public string Write(string name, string json, params (string file, string text)[] drawings)
    {
        // Writing the same name again overwrites files in place, so a loop can reuse one pack;
        // drawings from an earlier call stay unless they are overwritten.
        var dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        // Every "NAME" in the JSON becomes the folder's name, so GoodJson written as "good"
        // declares the name "good".
        File.WriteAllText(Path.Combine(dir, "pack.json"), json.Replace("NAME", name));
        // Box is written only when no drawings are passed; a caller that passes some must include
        // box.svg itself if its JSON refers to it.
        if (drawings.Length == 0) drawings = [("box.svg", Box)];
        foreach (var (file, text) in drawings) File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    public string WriteGood(string name) => Write(name, GoodJson);

    public PackShelf Load() => PackShelf.Load(Root);

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
