using System.Numerics;
using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// A collider on an entity. It belongs to the rigid body on its entity or on the nearest ancestor
/// with one; with none it is static. Triggers report overlaps and never push.
/// </summary>
public sealed class Collider : Component
{
    public ShapeDef Shape = ShapeDef.Box(1, 1);
    public bool IsTrigger;
    public float Friction = 0.5f;
    public float Restitution;

    [Transient] internal Fixture? fixture;
    [Transient] private Body? ownStatic;
    [Transient] private RigidBody? attached;
    [Transient] internal int id;

    internal override ActivationStage Stage => ActivationStage.Collider;

    /// <summary>Stable number of this collider within its scene (creation order).</summary>
    public int Id => id;

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public RigidBody? AttachedBody => attached;

    /// <summary>The entity whose body moves this collider (its own entity when static).</summary>
    public Entity BodyEntity => attached?.Entity ?? Entity;

    /// <summary>The shape takes part in the simulation now (a collider of a switched-off body does not).</summary>
    public bool IsSimulated => fixture != null && fixture.Body is { Enabled: true };

    /// <summary>Turns the trigger flag at run time.</summary>
    public bool Trigger
    {
        get => IsTrigger;
        set
        {
            IsTrigger = value;
            if (fixture != null) fixture.IsSensor = value;
        }
    }

    internal override void OnEngineActivate() => Build();
    internal override void OnEngineDeactivate() => Destroy();
    internal override void OnEngineRemove() => Destroy();

    /// <summary>
    /// Builds the shape again if the collider is up: after a change of scale, or when its body
    /// came back. A collider that is up but has no shape (its scale is zero, or its body is off)
    /// is suspended, and gets its shape back here.
    /// </summary>
    internal void Rebuild()
    {
        if (!enabledHooked || !IsActiveAndEnabled) return;
        Destroy();
        Build();
    }

    private void Build()
    {
        if (fixture != null) return;
        var world = Scene.Physics;
        if (id == 0) id = world.NextColliderId();
        attached = null;
        for (var e = Entity; e != null; e = e.Parent)
        {
            if (e.Body is { } rb)
            {
                // With its body switched off the shape waits for it, rather than standing still in
                // the room as a static collider; the body takes it back when it comes up.
                if (!rb.IsSimulated) return;
                attached = rb;
                break;
            }
        }
        Vector2 relPos = Vector2.Zero;
        float relRot = 0;
        if (attached != null)
        {
            var bodyEntity = attached.Entity;
            relPos = Entity.Rotate(Entity.Position - bodyEntity.Position, -bodyEntity.Rotation);
            relRot = Entity.Rotation - bodyEntity.Rotation;
        }
        // A degenerate shape (a zero scale) suspends the collider until its next rebuild.
        var shape = MakeShape(Shape, Entity.LossyScale, relPos, relRot);
        if (shape == null)
        {
            attached = null;
            return;
        }
        Body body = attached?.body ?? (ownStatic = world.CreateStaticBody(Entity.Position, Entity.Rotation));
        fixture = body.CreateFixture(shape);
        fixture.Tag = this;
        fixture.IsSensor = IsTrigger;
        fixture.Friction = Friction;
        fixture.Restitution = Restitution;
        attached?.RecomputeMass();
    }

    private void Destroy()
    {
        var f = fixture;
        fixture = null;
        if (f != null && f.Body is { } b && b.World != null && ownStatic == null)
        {
            b.Remove(f);
            attached?.RecomputeMass();
        }
        if (ownStatic != null)
        {
            Scene.Physics.DestroyBody(ownStatic);
            ownStatic = null;
        }
        attached = null;
    }

    /// <summary>Moves the static body of a collider without a rigid body when its entity moves.</summary>
    internal void SyncStatic()
    {
        ownStatic?.SetTransform(Entity.Position.ToA(), Entity.Rotation * AetherConvert.Deg2Rad);
    }

    /// <summary>The hooks of the components that hear this collider's contacts: on its entity and on its body's.</summary>
    internal HookMask ListenerHooks
    {
        get
        {
            var e = Entity;
            var h = e.hooks;
            if (attached != null && attached.Entity != e) h |= attached.Entity.hooks;
            return h;
        }
    }

    /// <summary>Stays put: static, or on a static body.</summary>
    internal bool IsFixed => attached == null || attached.Kind == BodyKind.Static;

    internal bool WantsEvents(HookMask mask)
    {
        if ((Entity.hooks & mask) != 0) return true;
        return attached != null && attached.Entity != Entity && (attached.Entity.hooks & mask) != 0;
    }

    /// <summary>The world box around the shape as it is now; false while the collider is not simulated.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (!IsSimulated) return false;
        fixture!.Body.GetTransform(out var xf);
        fixture.Shape.ComputeAABB(out var box, ref xf, 0);
        for (int child = 1; child < fixture.Shape.ChildCount; child++)
        {
            fixture.Shape.ComputeAABB(out var more, ref xf, child);
            box.Combine(ref more);
        }
        min = box.LowerBound.ToN();
        max = box.UpperBound.ToN();
        return true;
    }

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool ContainsPoint(Vector2 point)
    {
        if (!IsSimulated) return false;
        var p = point.ToA();
        return fixture!.TestPoint(ref p);
    }

    private static Shape? MakeShape(ShapeDef def, Vector2 scale, Vector2 relPos, float relRot)
    {
        Vector2 Place(Vector2 local) => relPos + Entity.Rotate(local * scale, relRot);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        switch (def.Kind)
        {
            case ShapeKind.Circle:
            {
                float r = def.Radius * MathF.Max(sx, sy);
                if (!(r > 0.0001f)) return null;
                return new CircleShape(r, 1f) { Position = Place(def.Offset).ToA() };
            }
            case ShapeKind.Box:
            {
                float hw = def.Size.X / 2, hh = def.Size.Y / 2;
                if (!(hw * sx > 0.0001f) || !(hh * sy > 0.0001f)) return null;
                var v = new Vertices(4);
                foreach (var c in stackalloc Vector2[] { new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh) })
                    v.Add(Place(def.Offset + Entity.Rotate(c, def.Angle)).ToA());
                return Polygon(v);
            }
            case ShapeKind.Capsule:
            {
                // Eight points approximate the rounded ends well enough for limbs.
                float w = def.Size.X, h = def.Size.Y;
                bool vertical = h >= w;
                float r = MathF.Min(w, h) / 2;
                float half = (vertical ? h : w) / 2 - r;
                var v = new Vertices(8);
                for (int i = 0; i < 8; i++)
                {
                    float a = (i + 0.5f) * MathF.PI / 4f - (vertical ? 0 : MathF.PI / 2);
                    var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    if (vertical) p.Y += p.Y >= 0 ? half : -half;
                    else p.X += p.X >= 0 ? half : -half;
                    v.Add(Place(def.Offset + p).ToA());
                }
                return Polygon(v);
            }
            case ShapeKind.Polygon:
            {
                var v = new Vertices(def.Points!.Length);
                foreach (var p in def.Points) v.Add(Place(p).ToA());
                return Polygon(v);
            }
        }
        return null;
    }

    private static Shape? Polygon(Vertices v)
    {
        if (v.GetArea() < 1e-6f) return null;
        if (!v.IsCounterClockWise()) v.ForceCounterClockWise();
        return new PolygonShape(v, 1f);
    }
}
