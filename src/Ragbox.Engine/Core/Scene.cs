using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Engine.Util;

namespace Ragbox.Engine.Core;

/// <summary>
/// One loaded scene: its entities, physics world, clock, routines and randomness. This is what
/// components talk to; the work is done by the parts named below, each in its own file:
/// <see cref="EntityRegistry"/> (entities and tags), <see cref="Core.Activation"/> (bringing
/// components up and down), <see cref="Core.Removal"/> (removal and teardown),
/// <see cref="FrameLoop"/> (the order of one frame, documented there), <see cref="PointerRouting"/>
/// and <see cref="InterfaceRouting"/> (the pointer), <see cref="Core.ErrorLog"/> (component failures).
/// A removed entity reads as absent (<see cref="Entity.IsAlive"/> false) from the moment it is removed.
/// </summary>
public sealed class Scene
{
    internal EntityRegistry Registry { get; } = new();
    internal Activation Activation { get; }
    internal Removal Removal { get; }
    internal FrameLoop Loop { get; }
    internal PointerRouting Pointer { get; }
    internal InterfaceRouting Interface { get; }
    internal ErrorLog ErrorLog { get; }
    internal ScratchLists<Entity> EntityScratch { get; } = new();
    internal ScratchLists<Component> ComponentScratch { get; } = new();
    internal CopyPool Copies { get; }

    public string Name { get; }
    public int BuildIndex { get; }
    public SceneServices Services { get; }
    public GameClock Time { get; } = new();
    public GameRandom Random { get; }

    /// <summary>
    /// Draws for what is only seen (particles): kept apart from <see cref="Random"/>, so a spark
    /// more or less on screen never changes what the rules draw next, and a loaded room, whose
    /// emitters start afresh, goes on with the rules' draws it was saved with.
    /// </summary>
    public GameRandom EffectRandom { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public RenderRegistry Drawables { get; } = new();

    /// <summary>The camera that draws the world; components find shared controllers on its entity.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Component errors caught so far, one line each (logged once per component and hook).</summary>
    public List<string> Errors => ErrorLog.Lines;

    public IReadOnlyList<Entity> Roots => Registry.Roots;
    public int EntityCount => Registry.Count;

    // Any odd constant: the effect draws must not repeat the rules' draws.
    private const ulong EffectSeedMix = 0x9E3779B97F4A7C15UL;

    public Scene(string name, int buildIndex, SceneServices services)
    {
        Name = name;
        BuildIndex = buildIndex;
        Services = services;
        Random = new GameRandom(services.Seed);
        EffectRandom = new GameRandom(services.Seed ^ EffectSeedMix);
        ErrorLog = new ErrorLog(services.Log);
        Loop = new FrameLoop(this);
        Activation = new Activation(this, Loop, ErrorLog);
        Removal = new Removal(this);
        Pointer = new PointerRouting(this);
        Interface = new InterfaceRouting(this);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Copies = new CopyPool();
    }

    // ---- entities --------------------------------------------------------------------------

    /// <summary>Creates an entity. Inactive entities (templates) run no hooks and have no physics.</summary>
    public Entity CreateEntity(string name, Entity? parent = null, bool active = true)
    {
        var e = new Entity(this, name, Registry.NextId(), active);
        Registry.Add(e, parent);
        Activation.Refresh(e);
        return e;
    }

    /// <summary>Copies a template tree; see <see cref="TemplateCopier"/>.</summary>
    public Entity Instantiate(Entity template, Vector2 position, float rotation = 0f, Entity? parent = null)
        => TemplateCopier.Copy(this, template, position, rotation, parent);

    /// <summary>Active entities with this tag, in creation order.</summary>
    public void FindWithTag(string tag, List<Entity> results) => Registry.FindWithTag(tag, results);

    public List<Entity> FindWithTag(string tag)
    {
        var results = new List<Entity>();
        Registry.FindWithTag(tag, results);
        return results;
    }

    /// <summary>Tagged entities including inactive ones, for allocation-free walks; check activity yourself.</summary>
    public IReadOnlyList<Entity> TaggedRaw(string tag) => Registry.TaggedRaw(tag);

    /// <summary>
    /// Removes an entity with its children, at once or after <paramref name="delay"/> seconds of
    /// game time. It reads as absent immediately; hooks and physics are torn down at the next safe point.
    /// </summary>
    public void Remove(Entity? e, float delay = 0f) => Removal.Remove(e, delay);

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="work"/> at the start of the next frame, before any hook: the safe point
    /// for changing the whole room (undo puts a snapshot back there).
    /// </summary>
    public void AtNextFrame(Action work) => Loop.QueueForNextFrame(work);

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds; see <see cref="FrameLoop"/>.</summary>
    public void Step(float frameTime) => Loop.Step(frameTime);

    // ---- pointer and interface -------------------------------------------------------------

    /// <summary>Interface layout for the current viewport.</summary>
    public UiLayout InterfaceLayout() => Interface.Layout();

    /// <summary>The topmost interface element under a window point that takes the pointer.</summary>
    public UiElement? InterfaceUnder(Vector2 screen) => Interface.ElementUnder(screen);

    /// <summary>The button under the pointer, for the host's hover look and tooltip.</summary>
    public UiButton? HoveredButton => Interface.Hovered;

    /// <summary>Forgets the button press in progress: releasing the pointer then clicks nothing.</summary>
    public void CancelButtonPress() => Interface.CancelPress();

    /// <summary>The entity whose collider is under the pointer this frame, if any.</summary>
    public Entity? PointerEntity => Pointer.Target;

    // ---- errors ----------------------------------------------------------------------------

    /// <summary>Logs a component failure once per component and hook; the frame goes on.</summary>
    public void ReportError(Component c, string hook, Exception ex) => ErrorLog.Report(c, hook, ex);
}
