using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Figure;

/// <summary>On a body part whose joint can snap: tells the figure when it does.</summary>
public sealed class JointBrokeDetect : Component
{
    protected override void OnJointBroke(HingeJoint joint) =>
        Entity.Parent?.GetComponent<stick>()?.BrokeJoint();
}
