using Ragbox.Engine.Core;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// The scene on show and the switch to the next one. A switch unloads the old scene first: every
/// entity it holds, templates included, is removed as if deleted in play, so removal hooks run
/// (components give back what they registered elsewhere), bodies and joints leave its physics
/// world, and everything of it reads as gone. Host caches keyed by liveness (interface text,
/// voices, pictures) then let go of it, and nothing keeps the old scene reachable.
/// No window here: the switch runs the same headless.
/// </summary>
public sealed class SceneSession
{
    private readonly SceneServices services;
    private readonly IReadOnlyList<CatalogueEntry>? catalogue;
    private readonly List<string> errors = new();
    private int errorsSeen;

    /// <param name="catalogue">What the play scene's inventory offers; null for the real catalogue.</param>
    public SceneSession(SceneServices services, IReadOnlyList<CatalogueEntry>? catalogue = null)
    {
        this.services = services;
        this.catalogue = catalogue;
    }

    /// <summary>The scene on show; null before the first <see cref="Load"/>.</summary>
    public Scene? Current { get; private set; }

    /// <summary>Component errors of every scene this session has shown, one line each.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Unloads the scene on show (if any), then builds and shows scene <paramref name="buildIndex"/>.</summary>
    public Scene Load(int buildIndex)
    {
        UnloadCurrent();
        return Show(Build(buildIndex));
    }

    /// <summary>
    /// Builds scene <paramref name="buildIndex"/> without showing it, as <see cref="Load"/> would:
    /// a saved room is filled into such a scene beside the one on show, which stays if that fails.
    /// </summary>
    public Scene Build(int buildIndex) => GameScenes.Build(buildIndex, services, catalogue, Packs);

    /// <summary>The players' packs the play scene is built with; read at start and again on "reload packs".</summary>
    public Ragbox.Game.Packs.PackShelf Packs { get; set; } = Ragbox.Game.Packs.PackShelf.Empty;

    /// <summary>Unloads the scene on show (if any) and shows <paramref name="next"/>, built by <see cref="Build"/>.</summary>
    public Scene Show(Scene next)
    {
        if (ReferenceEquals(next, Current)) return next;
        UnloadCurrent();
        Current = next;
        errorsSeen = 0;
        CollectErrors();
        PrepareOnWorker(next);
        return next;
    }

    /// <summary>
    /// Compiles, on a worker, the field copiers and room readers of every component type the scene
    /// holds, templates included, while its first frames draw: spawns and the first undo step then
    /// find them ready instead of compiling on the game loop (copies walk by reflection until then).
    /// </summary>
    private static void PrepareOnWorker(Scene scene)
    {
        var components = new List<Component>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(components);
        var types = new HashSet<Type>();
        foreach (var c in components) types.Add(c.GetType());
        Task.Run(() =>
        {
            foreach (var t in types)
            {
                try { FieldWalker.CompileNow(t); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { /* the first copy reports it */ }
            }
            Ragbox.Engine.Persistence.RoomWriter.PrepareReaders(types);
        });
    }

    /// <summary>Unloads the scene on show, if any; <see cref="Current"/> is null afterwards.</summary>
    public void UnloadCurrent()
    {
        if (Current is not { } old) return;
        Unload(old);
        // Removal hooks of the old scene may report errors too.
        CollectErrors();
        Current = null;
    }

    /// <summary>Copies errors the scene on show reported since the last call.</summary>
    public void CollectErrors()
    {
        if (Current is not { } scene) return;
        var list = scene.Errors;
        for (; errorsSeen < list.Count; errorsSeen++) errors.Add($"[{scene.Name}] {list[errorsSeen]}");
    }

    /// <summary>Removes every entity of <paramref name="scene"/>, between frames.</summary>
    public static void Unload(Scene scene)
    {
        // Roots change as they are removed, so walk a copy.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots) scene.Remove(root);
    }
}
