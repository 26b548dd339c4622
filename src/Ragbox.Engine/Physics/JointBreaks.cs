using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Joints that broke under load during a step. After the step each is removed from its entity,
/// and for a hinge the components on that entity get the joint-broke hook, once.
/// </summary>
internal sealed class JointBreaks(Scene scene)
{
    private readonly List<Joint> broken = new();

    /// <summary>Aether's break event, subscribed on every joint we add.</summary>
    public Action<Joint, float> OnBroke => onBroke ??= (j, _) => broken.Add(j);
    private Action<Joint, float>? onBroke;

    public void Report()
    {
        if (broken.Count == 0) return;
        // Copy: handlers may break or remove more joints.
        var list = broken.ToArray();
        broken.Clear();
        foreach (var j in list)
        {
            if (j.Tag is not JointBase comp || comp.joint != j || !comp.IsAlive) continue;
            var owner = comp.Entity;
            comp.Broke();
            owner.RemoveComponent(comp);
            if (comp is not HingeJoint hinge) continue;
            var comps = scene.ComponentScratch.Rent();
            owner.CopyComponentsTo(comps);
            try { Tell(owner, comps, hinge); }
            finally { scene.ComponentScratch.Return(comps); }
        }
    }

    private void Tell(Entity owner, List<Component> comps, HingeJoint hinge)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.entity != owner || !c.IsActiveAndEnabled) continue;
            try { c.OnJointBroke(hinge); }
            catch (Exception ex) { scene.ReportError(c, nameof(Component.OnJointBroke), ex); }
        }
    }
}
