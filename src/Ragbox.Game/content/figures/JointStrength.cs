using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Figures;

/// <summary>
/// On a figure: how strong its breakable joints are, moment by moment.
/// <list type="bullet">
/// <item>While the drag anchor holds one of its parts they withstand twice the anchor's strongest
/// pull on the figure, so swinging and flicking never tears it in the hand.</item>
/// <item>Let go, they snap at their own strength, and a part that slams into the room (a wall, the
/// floor, the ceiling, anything that does not move) at <see cref="SnapSpeed"/> or faster snaps a
/// joint there and then: its own, the nearest breakable one towards the torso, or for the torso
/// itself the joint that takes the hardest jolt. Every joint lost raises the speed the next hit
/// needs, so harder throws tear more; only the neck always snaps when the head itself hits hard.
/// A flat hit spreads its load over the whole body, so load alone cannot tell a hard throw from
/// a stumble; the speed of the hit can.</item>
/// </list>
/// The snap itself is the physics engine's break (its limit drops to nothing for one step), so
/// the figure reacts to it exactly as to any other broken joint.
/// </summary>
public sealed class JointStrength : Component
{
    /// <summary>Held joints withstand this many times the anchor's strongest pull.</summary>
    public const float HeldMargin = 2f;

    /// <summary>Each joint a figure has already lost to a hit raises the speed the next hit needs by this share of <see cref="SnapSpeed"/>: a throw at 40 units/s costs a joint or two, one at 100 tears it to pieces.</summary>
    public const float SnapSpeedRise = 0.25f;

    /// <summary>Physics steps after the release during which the joints stay as strong as held: a figure let go mid-swing carries the strain of the pull for a moment while its parts even out their speeds.</summary>
    public const int ReleaseSteps = 6;

    /// <summary>Speed into a fixed surface, in units per second, from which a hit snaps a joint (a fall from the ceiling stays below it).</summary>
    public const float SnapSpeed = 32f;

    // The head's place in the figure's body-part list.
    private const int HeadPart = BodyPart.Head;

    // Found in Start and kept as plain fields: a loaded room does not run Start again, and its
    // figures must keep their joint strengths, their hold and the joints they already lost.
    private stick? figure;
    private HingeJoint?[] joints = Array.Empty<HingeJoint?>();
    private float[] freeStrength = Array.Empty<float>();
    private RigidBody?[] bodies = Array.Empty<RigidBody?>();
    private int[] snapFor = Array.Empty<int>();
    private float heldStrength;
    private bool held;
    private bool strong;
    private int sinceRelease;
    private int snaps;
    [Transient] private display? controller;

    /// <summary>The drag anchor holds one of the figure's parts.</summary>
    public bool Held => held;

    protected override void Start()
    {
        sinceRelease = ReleaseSteps + 1;
        figure = GetComponent<stick>();
        if (figure == null) return;
        int n = figure.childrens.Length;
        joints = new HingeJoint?[n];
        freeStrength = new float[n];
        bodies = new RigidBody?[n];
        snapFor = new int[n];
        float mass = 0;
        for (int i = 0; i < n; i++)
        {
            var part = figure.Part(i);
            bodies[i] = part?.Body;
            if (part?.Body is { } b) mass += b.SimulatedMass;
            if (part?.GetComponent<JointBrokeDetect>() == null || part.GetComponent<HingeJoint>() is not { } j) continue;
            joints[i] = j;
            freeStrength[i] = j.BreakForce;
        }
        for (int i = 0; i < n; i++) snapFor[i] = BreakableTowardsTorso(i);
        heldStrength = HeldMargin * MouseHinge.PullLimitFor(mass);
    }

    protected override void FixedUpdate()
    {
        held = HeldNow();
        sinceRelease = held ? 0 : sinceRelease + 1;
        bool wantStrong = held || sinceRelease <= ReleaseSteps;
        if (wantStrong != strong)
        {
            strong = wantStrong;
            // A joint a hit has already doomed (limit 0) stays doomed.
            for (int i = 0; i < joints.Length; i++)
                if (joints[i] is { IsAlive: true } j && j.BreakForce > 0)
                    j.BreakForce = strong ? MathF.Max(freeStrength[i], heldStrength) : freeStrength[i];
        }
    }

    /// <summary>Part <paramref name="part"/> began touching something fixed, closing on it at <paramref name="speed"/> units per second.</summary>
    public void Hit(int part, float speed)
    {
        if (held || part < 0 || part >= snapFor.Length) return;
        // The neck is the frailest: the head hitting hard always snaps it.
        float needed = part == HeadPart ? SnapSpeed : SnapSpeed * (1 + SnapSpeedRise * snaps);
        if (speed < needed) return;
        int j = snapFor[part] >= 0 && joints[snapFor[part]] is { IsAlive: true, BreakForce: > 0 } ? snapFor[part] : HardestJolted();
        // No limit at all: the next step's load, whatever it is, breaks it.
        if (j < 0 || joints[j] is not { IsAlive: true } joint) return;
        joint.BreakForce = 0;
        snaps++;
    }

    private bool HeldNow()
    {
        controller ??= display.Of(this);
        var grabbed = controller?.mouseHinge?.GetComponent<HingeJoint>()?.ConnectedBody;
        if (grabbed == null) return false;
        for (int i = 0; i < bodies.Length; i++)
            if (bodies[i] == grabbed) return true;
        return false;
    }

    /// <summary>Following the hinges from part i towards the torso, the first breakable joint, or -1.</summary>
    private int BreakableTowardsTorso(int i)
    {
        for (int guard = 0; guard < bodies.Length && i >= 0; guard++)
        {
            if (joints[i] != null) return i;
            var up = figure!.Part(i)?.GetComponent<HingeJoint>()?.ConnectedBody;
            i = up == null ? -1 : Array.IndexOf(bodies, up);
        }
        return -1;
    }

    private int HardestJolted()
    {
        int best = -1;
        float most = -1;
        for (int i = 0; i < joints.Length; i++)
        {
            if (joints[i] is not { IsAlive: true } j || j.BreakForce <= 0) continue;
            float f = j.ReactionForce;
            if (f > most) { most = f; best = i; }
        }
        return best;
    }
}
