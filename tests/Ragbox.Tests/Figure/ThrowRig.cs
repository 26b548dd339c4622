using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>Where a throw is aimed.</summary>
public enum ThrowTarget { RightWall, LeftWall, Floor, Ceiling, OpenAir }

/// <summary>What one throw did: how fast it left the hand, when it first touched the target and when joints snapped.</summary>
public sealed record ThrowOutcome(
    string Kind, ThrowTarget Target, string Grabbed, float PointerSpeed, float ReleaseSpeed,
    long ReleaseStep, long ContactStep, string LeadingPart, float ContactSpeed,
    IReadOnlyList<(long Step, string Part, bool Held)> Breaks)
{
    /// <summary>First step on which the figure touched any part of the room after the release, or -1.</summary>
    public long AnyContactStep { get; init; } = -1;
    /// <summary>Distance of the figure's nearest part centre from the target surface when the first joint broke.</summary>
    public float GapAtFirstBreak { get; init; } = float.NaN;
    public bool Whole => Breaks.Count == 0;
    public long FirstBreakStep => Breaks.Count > 0 ? Breaks[0].Step : -1;
    public bool BrokeInHand => Breaks.Any(b => b.Held);
    /// <summary>Broke, and not before it touched the target.</summary>
    public bool BrokeAtTarget => Breaks.Count > 0 && ContactStep >= 0 && FirstBreakStep >= ContactStep;

    public string Where => Whole ? "-" : BrokeInHand ? "in hand" : ContactStep < 0 ? "in flight, no contact" : BrokeAtTarget ? "at target" : "in flight";

    public override string ToString() =>
        $"{Kind,-10} {Target,-9} {Grabbed,-9} pointer {PointerSpeed,5:0} release {ReleaseSpeed,6:0.0} hit {ContactSpeed,6:0.0} lead {LeadingPart,-10} " +
        $"broken {Breaks.Count} ({string.Join(",", Breaks.Select(b => b.Part))}) {Where}" +
        (Breaks.Count > 0 && ContactStep >= 0 ? $" dt={FirstBreakStep - ContactStep}" : "") + (Breaks.Count > 0 ? $" gap={GapAtFirstBreak:0.00}" : "");
}

/// <summary>
/// Throws a figure the way a player does: grab the chest with the pointer, carry it to a run-up
/// start, sweep the pointer at a steady speed towards a wall, the floor or the ceiling and let go.
/// Every physics step is watched: joint breaks (and whether the figure was held then) and the
/// first touch of the target surface.
/// </summary>
public static class ThrowRig
{
    private sealed class Watch : Component
    {
        public ThrowLog Log = null!;
        public string TargetName = "";

        protected override void OnJointBroke(HingeJoint joint)
        {
            Log.Breaks.Add((Scene.Time.FixedStepCount, Entity.Name, Log.Held()));
            if (Log.Breaks.Count == 1) Log.GapAtFirstBreak = Log.Gap();
        }

        protected override void OnContactBegin(in ContactInfo c)
        {
            if (Log.AnyContactStep < 0 && c.OtherEntity.Parent?.Name == "Zid") Log.AnyContactStep = Scene.Time.FixedStepCount;
            if (Log.ContactStep >= 0 || c.OtherEntity.Name != TargetName) return;
            Log.ContactStep = Scene.Time.FixedStepCount;
            Log.LeadingPart = Entity.Name;
        }
    }

    private sealed class ThrowLog
    {
        public readonly List<(long, string, bool)> Breaks = new();
        public long ContactStep = -1;
        public string LeadingPart = "";
        public Func<bool> Held = () => false;
        public Func<float> Gap = () => 0;
        public float GapAtFirstBreak = float.NaN;
        public long AnyContactStep = -1;
    }

    public static (Vector2 release, Vector2 dir, string surface) Aim(ThrowTarget target) => target switch
    {
        ThrowTarget.RightWall => (new Vector2(24, 3), Vector2.UnitX, "wallRight"),
        ThrowTarget.LeftWall => (new Vector2(-24, 3), -Vector2.UnitX, "wallLeft"),
        ThrowTarget.Floor => (new Vector2(0, -0.5f), -Vector2.UnitY, "floor"),
        ThrowTarget.Ceiling => (new Vector2(0, 16), Vector2.UnitY, "ceiling"),
        // Let go high in the middle of the room: nothing within reach of the hand.
        _ => (new Vector2(-4, 9), Vector2.UnitX, ""),
    };

    /// <summary>How far a point is from the target surface's face, in units.</summary>
    public static float SurfaceGap(ThrowTarget target, Vector2 p) => target switch
    {
        ThrowTarget.RightWall => RoomBuilder.WallInnerX - p.X,
        ThrowTarget.LeftWall => p.X + RoomBuilder.WallInnerX,
        ThrowTarget.Floor => p.Y - RoomBuilder.FloorTop,
        ThrowTarget.Ceiling => RoomBuilder.CeilingBottom - p.Y,
        _ => float.NaN,
    };

    /// <summary>Centre-of-mass velocity of the figure's parts that are still there.</summary>
    public static Vector2 Velocity(stick s)
    {
        Vector2 p = default;
        float m = 0;
        foreach (var c in s.childrens)
        {
            if (c is not { IsAlive: true } || c.Entity.Body is not { } b) continue;
            p += b.Velocity * b.SimulatedMass;
            m += b.SimulatedMass;
        }
        return m > 0 ? p / m : default;
    }

    private static int CarryFrames(Vector2 a, Vector2 b) => Math.Max(10, (int)(Vector2.Distance(a, b) / 8f * 60f));

    public static ThrowOutcome Throw(string kind, ThrowTarget target, float speed, int grabPart = 1, ulong seed = 1)
    {
        var h = SceneHarness.Play(startingFigures: false, seed: seed);
        var (release, dir, surface) = Aim(target);
        var figure = h.PlaceFigure(kind, new Vector2(target is ThrowTarget.LeftWall or ThrowTarget.OpenAir ? -10 : 10, RoomBuilder.FloorTop));
        var s = SceneHarness.StickOf(figure);
        var log = new ThrowLog { Held = () => h.Display.pressedInst != null };
        log.Gap = () => s.childrens.Where(c => c.IsAlive).Min(c => SurfaceGap(target, c.Entity.Position));
        foreach (var c in s.childrens) c.Entity.AddComponent(new Watch { Log = log, TargetName = surface });
        h.Step(40);

        var chest = s.childrens[grabPart].Entity;
        // The run-up stays inside the anchor's reach and clear of the bin.
        float longest = target switch { ThrowTarget.Floor => 15f, ThrowTarget.Ceiling => 13.5f, ThrowTarget.OpenAir => 21f, _ => 30f };
        float runUp = Math.Clamp(speed * 0.35f, 5f, longest);
        var start = release - dir * runUp;
        h.PressAt(chest.Position);
        // Up first, then across: the carried figure never passes over the bin (top right of the view).
        // A calm carry, about 8 units a second.
        var corner = new Vector2(chest.Position.X, start.Y);
        h.DragTo(corner, CarryFrames(chest.Position, corner));
        h.DragTo(start, CarryFrames(corner, start));
        h.Step(40);
        int frames = Math.Max(1, (int)MathF.Round(runUp / speed * 60f));
        h.DragTo(release, frames);
        float releaseSpeed = Vector2.Dot(Velocity(s), dir);
        long releaseStep = h.Scene.Time.FixedStepCount;
        log.ContactStep = -1; // only touches after the run-up count
        log.AnyContactStep = -1;
        log.LeadingPart = "";
        h.ReleaseAt(release);

        float contactSpeed = 0;
        for (int f = 0; f < 150; f++)
        {
            var v = Vector2.Dot(Velocity(s), dir);
            h.Step();
            if (log.ContactStep >= 0 && contactSpeed == 0) contactSpeed = v;
            if (log.ContactStep >= 0 && f > 40 && h.Scene.Time.FixedStepCount > log.ContactStep + 30) break;
        }
        h.AssertNoErrors();
        return new ThrowOutcome(kind, target, chest.Name, speed, releaseSpeed, releaseStep, log.ContactStep, log.LeadingPart, contactSpeed,
            log.Breaks.ToList()) { GapAtFirstBreak = log.GapAtFirstBreak, AnyContactStep = log.AnyContactStep };
    }
}
