namespace Ragbox.Engine.Physics;

/// <summary>
/// The bodies given a force for this frame (<see cref="RigidBody.AddFrameForce"/>): each physics
/// step the frame runs gives them their force again, and the frame's end drops them all, so a frame
/// without a step (paused, or between steps at a slow speed or a high frame rate) queues nothing.
/// </summary>
internal sealed class FrameForces
{
    private readonly List<RigidBody> pushed = new();

    public void Pushed(RigidBody rb) => pushed.Add(rb);

    /// <summary>Before a physics step: the frame's forces act in it.</summary>
    public void Apply()
    {
        for (int i = 0; i < pushed.Count; i++) pushed[i].ApplyFrameForce();
    }

    /// <summary>After the frame's physics steps, whether any ran.</summary>
    public void Clear()
    {
        for (int i = 0; i < pushed.Count; i++) pushed[i].ClearFrameForce();
        pushed.Clear();
    }
}
