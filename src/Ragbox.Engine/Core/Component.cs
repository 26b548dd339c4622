using System.Collections;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Engine.Core;

/// <summary>
/// Base of every behaviour attached to an entity. The engine calls the hooks below; none run
/// while the entity is inactive or the component is disabled.
///
/// Hook order for one entity:
///   OnCreate      once, the first time the entity is active (a copy of an inactive template waits
///                 until it is made active)
///   OnEnable      right after OnCreate, and whenever the component becomes enabled again
///   Start         once, at the beginning of the first frame after creation, before any Update
///   Update        every frame, before the physics steps of that frame
///   FixedUpdate   before every physics step
///   contact / overlap / joint-broke hooks   after the physics step that produced them
///   routines      after the physics steps, see <see cref="StartRoutine"/>
///   OnDisable     when the entity or the component stops being active
///   OnRemove      once, when the entity is torn down at the end of a removal
///
/// Enable and disable hooks fire only on a real change of state.
/// </summary>
public abstract class Component
{
    [Transient] internal Entity? entity;
    [Transient] internal bool created;
    [Transient] internal bool started;
    [Transient] internal bool enabledHooked;
    [Transient] internal int updateSlot = -1;
    [Transient] internal bool ranRoutine;
    private bool enabled = true;

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity.");

    public Scene Scene => Entity.Scene;

    /// <summary>The main camera's entity, through which shared controllers are found.</summary>
    public Entity? MainCameraEntity => Scene.MainCamera?.entity;

    /// <summary>True while the component is attached to an entity that was not removed.</summary>
    public bool IsAlive => entity is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            entity?.Scene.Activation.OnEnabledChanged(this);
        }
    }

    /// <summary>Active entity, enabled component.</summary>
    public bool IsActiveAndEnabled => enabled && entity is { ActiveInHierarchy: true, IsAlive: true };

    /// <summary>When this component is brought up as its entity tree becomes active.</summary>
    internal virtual ActivationStage Stage => ActivationStage.Behaviour;

    /// <summary>Bodies, colliders, joints and drawables: run by the engine, with engine hooks only.</summary>
    internal bool IsEnginePart => Stage != ActivationStage.Behaviour;

    /// <summary>Engine parts (bodies, colliders, joints) set up or tear down their physics here.</summary>
    internal virtual void OnEngineActivate() { }
    internal virtual void OnEngineDeactivate() { }
    internal virtual void OnEngineRemove() { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>
    /// An engine part kept for reuse (see <see cref="CopyPool"/>) drops its run-time state here,
    /// so that it comes back as a new one would; overriding this declares the type reusable.
    /// </summary>
    internal virtual void ForgetLife() { }

    /// <summary>A kept component becomes a new one: its bookkeeping as after construction.</summary>
    internal void BeginNewLife()
    {
        created = false;
        started = false;
        enabledHooked = false;
        ranRoutine = false;
        updateSlot = -1;
        ForgetLife();
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnRemove() { }

    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerOver() { }
    protected internal virtual void OnPointerLeave() { }

    /// <summary>A solid contact of one of this entity's colliders (or of its body) began.</summary>
    protected internal virtual void OnContactBegin(in ContactInfo contact) { }
    /// <summary>The contact still touches after another physics step.</summary>
    protected internal virtual void OnContactContinue(in ContactInfo contact) { }
    /// <summary>A trigger overlap began.</summary>
    protected internal virtual void OnOverlapBegin(in ContactInfo overlap) { }
    /// <summary>The trigger overlap goes on after another physics step.</summary>
    protected internal virtual void OnOverlapContinue(in ContactInfo overlap) { }
    /// <summary>A hinge joint on this entity broke under load; it is already gone.</summary>
    protected internal virtual void OnJointBroke(HingeJoint joint) { }

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first wait, then resumes after the
    /// physics steps of the frame on which its wait has passed. It ends when the entity is removed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Waits until more than <paramref name="seconds"/> of game time have passed.</summary>
    protected static Wait Wait(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits until the condition holds; tested once per frame.</summary>
    protected static Wait WaitUntil(Func<bool> condition) => new WaitCondition(condition);

    /// <summary>
    /// Waits until the task has completed, in any way; resumes on the first frame after that,
    /// on the game loop. The routine then reads the task's result itself.
    /// </summary>
    protected static Wait WaitForTask(Task task) => new WaitTask(task);

    public override string ToString() => entity is null ? GetType().Name : $"{GetType().Name} on '{entity.Name}'";
}
