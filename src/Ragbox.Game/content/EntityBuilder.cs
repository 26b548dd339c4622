/*
 * Creates an entity in a scene at once and then configures it through chained calls that each
 * return the same builder. The setters for tag, layer and transform overwrite the entity's value,
 * so the last call wins, while the component methods pass a newly made component to the entity on
 * each call. Child entities go through the same path, with a callback that receives a builder of
 * their own. There is no closing build step: the finished object is read from Entity.
 */
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Content;

/// <summary>
/// A small fluent builder so each template reads as one paragraph: name, tag, sprite, body,
/// colliders, sound, components and children.
/// </summary>
public sealed class EntityBuilder
{
    public Entity Entity { get; }

    private EntityBuilder(Entity entity) => Entity = entity;

    /// <summary>
    /// The entity is already in the scene when this returns, so each later call in the chain
    /// changes a live entity.
    /// </summary>
    public static EntityBuilder Create(Scene scene, string name, Entity? parent = null, bool active = true) =>
        new(scene.CreateEntity(name, parent, active));

    public EntityBuilder Tag(string tag) { Entity.Tag = tag; return this; }
    public EntityBuilder Layer(int layer) { Entity.Layer = layer; return this; }
    public EntityBuilder At(float x, float y) { Entity.LocalPosition = new Vector2(x, y); return this; }
    public EntityBuilder At(Vector2 p) { Entity.LocalPosition = p; return this; }
    public EntityBuilder Rotated(float degrees) { Entity.LocalRotation = degrees; return this; }
    public EntityBuilder Scaled(float x, float y) { Entity.LocalScale = new Vector2(x, y); return this; }

    /// <summary>
    /// A default parameter must be a compile-time constant, so null stands for white here and is
    /// replaced below. An omitted size reaches the renderer as a zero vector.
    /// </summary>
    public EntityBuilder Sprite(Sprite sprite, int order, Vector2 size = default, Rgba? color = null)
    {
        Entity.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Size = size, Color = color ?? Rgba.White });
        return this;
    }

    public EntityBuilder Tiled(Sprite sprite, int order, Vector2 size, Vector2 tile)
    {
        Entity.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Size = size, Tile = tile });
        return this;
    }

    /// <summary>A dynamic body of <paramref name="mass"/> kg.</summary>
    public EntityBuilder Body(float mass, float linearDamping = 0f, float angularDamping = 0.05f, bool freezeRotation = false, bool continuous = false)
    {
        Entity.AddComponent(new RigidBody
        {
            Mass = mass,
            LinearDamping = linearDamping,
            AngularDamping = angularDamping,
            FreezeRotation = freezeRotation,
            Continuous = continuous,
        });
        return this;
    }

    public EntityBuilder Kinematic()
    {
        Entity.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, UseGravity = false });
        return this;
    }

    public EntityBuilder Collider(ShapeDef shape, bool trigger = false, float friction = 0.5f, float restitution = 0f)
    {
        Entity.AddComponent(new Collider { Shape = shape, IsTrigger = trigger, Friction = friction, Restitution = restitution });
        return this;
    }

    /// <summary>A voice; <paramref name="volume"/> 0..1 sets how loud it is next to the others.</summary>
    public EntityBuilder Sound(SoundClip? clip = null, float volume = 1f)
    {
        Entity.AddComponent(new SoundSource { Clip = clip, Volume = volume });
        return this;
    }

    public EntityBuilder With(Component component)
    {
        Entity.AddComponent(component);
        return this;
    }

    /// <summary>
    /// Hands back the instance that was attached, so a template can set its fields or wire it to
    /// another entity later in the chain.
    /// </summary>
    public EntityBuilder With<T>(out T component) where T : Component, new()
    {
        component = Entity.AddComponent(new T());
        return this;
    }

    public EntityBuilder Interface(Vector2 anchor, Vector2 position, Vector2 size, Sprite? image = null, int order = 0)
    {
        Entity.AddComponent(new UiElement { Anchor = anchor, Position = position, Size = size, Image = image, Order = order });
        return this;
    }

    /// <summary>
    /// The callback runs to its end before the parent's chain goes on, so it sees only what was set
    /// on the parent before this call.
    /// </summary>
    public EntityBuilder Child(string name, Action<EntityBuilder> build, bool active = true)
    {
        var child = Create(Entity.Scene, name, Entity, active);
        build(child);
        return this;
    }

    /// <summary>
    /// The out entity is assigned after the callback returns; code inside the callback must reach
    /// the child through its builder's Entity instead.
    /// </summary>
    public EntityBuilder Child(string name, out Entity child, Action<EntityBuilder> build, bool active = true)
    {
        var b = Create(Entity.Scene, name, Entity, active);
        build(b);
        child = b.Entity;
        return this;
    }
}
