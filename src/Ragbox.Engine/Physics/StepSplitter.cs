using nkast.Aether.Physics2D.Dynamics;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Splits a physics step while something moves fast. Aether lets a body travel at most
/// <c>Settings.MaxTranslation</c> (2 units, a compile-time constant) per step and quietly slows
/// anything faster, which at the 0.02 s step is 100 units a second: a hard throw would lose its
/// speed. When the fastest awake body comes near that, the step runs as <see cref="MaxParts"/>
/// equal parts, so things keep up to twice the speed. Forces given for the step act in every part,
/// so a push gives the same impulse however the step is split.
/// </summary>
internal sealed class StepSplitter
{
    /// <summary>Most parts one step is split into.</summary>
    public const int MaxParts = 2;

    /// <summary>Travel per step, in units, from which the step is split: under Aether's 2, for the speed a step's forces and gravity may still add.</summary>
    private const float SplitTravel = 1.4f;

    private readonly List<RigidBody> pushed = new();

    /// <summary>A body was given a force for the next step.</summary>
    public void Pushed(RigidBody rb) => pushed.Add(rb);

    /// <summary>How many parts a step of <paramref name="dt"/> needs when the fastest awake body moves at <paramref name="fastest"/> units a second.</summary>
    public static int PartsFor(float fastest, float dt) => fastest * dt > SplitTravel ? MaxParts : 1;

    /// <summary>Runs the step in <paramref name="parts"/>; <paramref name="beforePart"/> hears each part's length first, <paramref name="afterPart"/> that it is done.</summary>
    public void Run(World world, float dt, int parts, Action<float> beforePart, Action afterPart)
    {
        float part = dt / parts;
        for (int i = 0; i < parts; i++)
        {
            // Aether clears forces after each step: give them again for the later parts.
            if (i > 0)
                for (int k = 0; k < pushed.Count; k++) pushed[k].ReapplyStepForce();
            beforePart(part);
            world.Step(part);
            afterPart();
        }
        for (int k = 0; k < pushed.Count; k++) pushed[k].ClearStepForce();
        pushed.Clear();
    }
}
