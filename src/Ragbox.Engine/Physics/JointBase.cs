using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragbox.Engine.Physics;

/// <summary>
/// A joint between the rigid body on this entity and <see cref="ConnectedBody"/>. With no
/// connected body there is no joint (a drag anchor holding nothing).
/// </summary>
public abstract class JointBase : Component
{
    private RigidBody? connectedBody;

    [Transient] internal Joint? joint;

    internal override ActivationStage Stage => ActivationStage.Attachment;

    /// <summary>The other body; changing it rebuilds the joint at the bodies' current poses.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody is { IsAlive: true } ? connectedBody : null;
        set
        {
            if (connectedBody == value && (joint != null || value == null)) return;
            Destroy();
            connectedBody = value;
            if (IsActiveAndEnabled) Build();
        }
    }

    /// <summary>The joint exists in the physics world now.</summary>
    public bool IsSimulated => joint != null;

    internal override void OnEngineActivate() => Build();
    internal override void OnEngineDeactivate() => Destroy();
    internal override void OnEngineRemove() => Destroy();

    internal void OnConnectedBodyGone(RigidBody body)
    {
        if (connectedBody != body) return;
        Destroy();
        connectedBody = null;
    }

    private protected abstract Joint? CreateJoint(RigidBody own, RigidBody other);

    private void Build()
    {
        if (joint != null) return;
        var own = Entity.Body;
        var other = ConnectedBody;
        if (own?.body == null || other?.body == null || !own.body.Enabled || !other.body.Enabled || own == other) return;
        joint = CreateJoint(own, other);
        if (joint == null) return;
        joint.Tag = this;
        Scene.Physics.AddJoint(joint);
        other.AddConnectedJoint(this);
    }

    private protected void Destroy()
    {
        var j = joint;
        joint = null;
        connectedBody?.RemoveConnectedJoint(this);
        if (j != null) Scene.Physics.RemoveJoint(j);
    }

    /// <summary>Called after the physics step in which the joint broke: it is gone for good.</summary>
    internal void Broke()
    {
        Destroy();
    }
}
