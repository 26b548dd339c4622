using System.Numerics;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform local to its parent, ordered
/// children and components. Rotation is in degrees about the depth axis; <see cref="LocalTilt"/>
/// holds the two other Euler angles, which only tilt the drawing (a spin about the vertical axis
/// narrows the picture).
/// </summary>
public sealed class Entity
{
    // Made on the first child: most entities (sparks, blood drops, figure parts) never have one.
    private List<Entity>? children;
    private static readonly Entity[] NoChildren = Array.Empty<Entity>();
    // The shared empty list until the first component comes (a copy may take a kept list instead).
    private List<Component> components = NoComponents;
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private Vector2 localTilt;
    private bool activeSelf;
    internal bool activeInHierarchy;
    internal bool alive = true;
    internal bool teardownQueued;
    internal HookMask hooks;
    internal bool inRoots;      // listed in the registry's roots (see EntityRegistry)
    internal bool tagIndexed;   // listed in the registry's index under its tag

    /// <summary>Set on the root of a copy of a template whose copies are reused; see <see cref="ReuseCopies"/>.</summary>
    internal Entity? reusedFrom;

    /// <summary>The template entity this one was copied from, if any; a saved room names it.</summary>
    internal Entity? TemplateSource;

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            Scene.Registry.UnindexTag(this, tag);
            tag = value;
            Scene.Registry.IndexTag(this);
        }
    }
    private string tag = "Untagged";

    /// <summary>Physics layer 0..31, used by layer-pair collision filtering.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            if (activeInHierarchy) Scene.Physics.OnEntityLayerChanged(this);
        }
    }
    private int layer;

    /// <summary>Creation order within the scene; stable for sorting and searching.</summary>
    public long Id { get; }

    /// <summary>
    /// On a template: the components of removed copies are kept and given to later copies rather
    /// than built anew, so that effects copied many times a frame (sparks) make little garbage.
    /// Every copy is still a new entity with a new id and runs every hook of a new copy; an old
    /// entity keeps reading as removed. Only for templates whose copies' components nobody keeps
    /// after the copy's removal (a kept component would turn up on the next copy), and whose
    /// components can be reused (<see cref="CopyPool.CanReuse"/>); setting it on any other template throws.
    /// </summary>
    public bool ReuseCopies
    {
        get => reuseCopies;
        set
        {
            if (value && !reuseCopies) CopyPool.CheckReusable(this);
            reuseCopies = value;
        }
    }
    private bool reuseCopies;

    public Entity? Parent { get; private set; }
    public IReadOnlyList<Entity> Children => children ?? (IReadOnlyList<Entity>)NoChildren;
    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the entity was removed; a removed entity reads as absent everywhere.</summary>
    public bool IsAlive => alive;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The rigid body on this entity, if any (cached: bodies are never added twice).</summary>
    public RigidBody? Body { get; internal set; }

    internal Entity(Scene scene, string name, long id, bool active)
    {
        Scene = scene;
        Name = name;
        Id = id;
        activeSelf = active;
    }

    public Entity GetChild(int index) => children != null ? children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has no children.");
    public int ChildCount => children?.Count ?? 0;

    public Entity? FindChild(string name)
    {
        if (children == null) return null;
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this entity or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        if (children == null) return null;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        if (children == null) return;
        foreach (var c in children) c.GetComponentsInChildren(results);
    }

    /// <summary>Copies the component list for a walk that calls hooks (see <see cref="ScratchLists{T}"/>).</summary>
    internal void CopyComponentsTo(List<Component> list)
    {
        for (int i = 0; i < components.Count; i++) list.Add(components[i]);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (!alive) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to removed entity '{Name}'.");
        if (component.entity != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        component.entity = this;
        if (ReferenceEquals(components, NoComponents)) components = new List<Component>();
        components.Add(component);
        hooks |= HookMaskOf.Get(component.GetType());
        if (component is RigidBody rb)
        {
            if (Body != null) throw new InvalidOperationException($"Entity '{Name}' already has a rigid body.");
            Body = rb;
        }
        if (activeInHierarchy) Scene.Activation.Activate(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Detaches a component (used when a joint breaks); its removal hook runs.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.entity != this) return;
        Scene.Activation.Detach(component);
        components.Remove(component);
        if (Body == component) Body = null;
        hooks = 0;
        foreach (var c in components) hooks |= HookMaskOf.Get(c.GetType());
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Scene.Activation.Refresh(this);
    }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    /// <summary>
    /// A new copy takes the components of a torn-down copy kept for reuse (see <see cref="CopyPool"/>),
    /// with their list: they start a new life on this entity, as if just added. The old entity keeps
    /// reading as removed and now has no components.
    /// </summary>
    internal void TakeComponentsOf(Entity kept)
    {
        components = kept.components;
        kept.components = NoComponents;
        kept.Body = null;
        hooks = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.entity = this;
            c.BeginNewLife();
            hooks |= HookMaskOf.Get(c.GetType());
        }
    }

    // Never added to: an entity's own list replaces it on its first component. A removed entity
    // whose components went to a new copy holds it again.
    private static readonly List<Component> NoComponents = new();

    public void SetParent(Entity? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.Scene != Scene) throw new InvalidOperationException("Entities live in one scene.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become its own descendant.");
        Vector2 worldPos = Position;
        float worldRot = Rotation;
        Parent?.children?.Remove(this);
        Parent = parent;
        if (parent != null) (parent.children ??= new List<Entity>()).Add(this);
        if (parent == null) Scene.Registry.AddRoot(this); else Scene.Registry.RemoveRoot(this);
        Scene.Physics.OnEntityReparented();
        if (keepWorldPose)
        {
            SetWorldPoseRaw(worldPos, worldRot);
        }
        Scene.Activation.Refresh(this);
    }

    internal void AttachChildRaw(Entity child)
    {
        child.Parent = this;
        (children ??= new List<Entity>()).Add(child);
    }

    internal void DetachChildRaw(Entity child) => children?.Remove(child);

    // ---- transform -------------------------------------------------------------------------

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; OnPoseSet(); }
    }

    /// <summary>Local rotation in degrees about the depth axis.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; OnPoseSet(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            if (activeInHierarchy) Scene.Physics.OnEntityScaled(this);
        }
    }

    /// <summary>Euler angles about x and y in degrees: they narrow the drawing, nothing else.</summary>
    public Vector2 LocalTilt
    {
        get => localTilt;
        set => localTilt = value;
    }

    /// <summary>Product of the scales up the parent chain.</summary>
    public Vector2 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>World position (x, y).</summary>
    public Vector2 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            OnPoseSet();
        }
    }

    /// <summary>World rotation in degrees about the depth axis.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set
        {
            localRotation = Parent == null ? value : value - Parent.Rotation;
            OnPoseSet();
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var scaled = local * LossyScale;
        return Position + Rotate(scaled, Rotation);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var d = Rotate(world - Position, -Rotation);
        var s = LossyScale;
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Written by the physics step: moves the transform without teleporting bodies.</summary>
    internal void SetWorldPoseRaw(Vector2 worldPos, float worldRot)
    {
        if (Parent == null)
        {
            localPosition = worldPos;
            localRotation = worldRot;
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(worldPos);
            localRotation = worldRot - Parent.Rotation;
        }
    }

    private void OnPoseSet()
    {
        if (activeInHierarchy) Scene.Physics.OnEntityMoved(this);
    }

    public override string ToString() => $"Entity('{Name}' #{Id}{(alive ? "" : " removed")})";
}
