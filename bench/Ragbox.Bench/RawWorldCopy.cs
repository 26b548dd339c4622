using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragbox.Bench;

/// <summary>
/// A plain Aether world holding copies of the engine world's bodies, fixtures and joints, with
/// the engine's collision filter decisions copied into a set of fixture pairs, so stepping it
/// does the same physics work without the engine around it.
/// </summary>
internal sealed class RawWorldCopy
{
    // Aether keeps how long a body has been still private; copied, it lets a copy fall asleep
    // on the same step as its original.
    private static readonly FieldInfo SleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(Body), "_sleepTime");

    private readonly HashSet<ulong> ignoredPairs = new();
    private readonly List<(Body source, Body copy)> bodies = new();

    public World World { get; }

    /// <param name="ignoreCcd">Turns continuous collision off on every copied body, to measure what it costs.</param>
    public RawWorldCopy(World source, bool ignoreCcd = false)
    {
        World = new World(source.Gravity);
        var sourceFixtures = new List<Fixture>();
        var map = new Dictionary<Body, Body>();

        foreach (var body in source.BodyList)
        {
            var copy = body.DeepClone(World);
            copy.Tag = null;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Enabled = body.Enabled;
            copy.Awake = body.Awake;
            if (ignoreCcd) copy.IgnoreCCD = true;
            SleepTime.SetValue(copy, SleepTime.GetValue(body));
            Check(copy.FixtureList.Count == body.FixtureList.Count, "fixture count");
            Check(copy.BodyType == body.BodyType && copy.FixedRotation == body.FixedRotation && copy.IsBullet == body.IsBullet, "body flags");
            Check(MathF.Abs(copy.Mass - body.Mass) <= 1e-5f * MathF.Max(1, body.Mass)
                && MathF.Abs(copy.Inertia - body.Inertia) <= 1e-5f * MathF.Max(1, body.Inertia), "mass");
            for (int i = 0; i < body.FixtureList.Count; i++)
            {
                var f = body.FixtureList[i];
                var c = copy.FixtureList[i];
                Check(c.Friction == f.Friction && c.Restitution == f.Restitution && c.IsSensor == f.IsSensor
                    && c.CollisionCategories == f.CollisionCategories && c.CollidesWith == f.CollidesWith
                    && c.CollisionGroup == f.CollisionGroup, "fixture settings");
                int index = sourceFixtures.Count;
                c.Tag = index;
                sourceFixtures.Add(f);
            }
            map[body] = copy;
            bodies.Add((body, copy));
        }

        foreach (var joint in source.JointList) World.Add(CopyJoint(joint, map));

        // The engine's filter answers for every pair it could ever be asked about.
        var filter = source.ContactManager.ContactFilter;
        if (filter != null)
        {
            for (int i = 0; i < sourceFixtures.Count; i++)
                for (int j = i + 1; j < sourceFixtures.Count; j++)
                {
                    var a = sourceFixtures[i];
                    var b = sourceFixtures[j];
                    if (a.Body != b.Body && !filter(a, b)) ignoredPairs.Add(PairKey(i, j));
                }
            World.ContactManager.ContactFilter = ShouldCollide;
            // Cloning already made contacts without the filter; flag them so the first step filters them.
            foreach (var (_, copy) in bodies)
                foreach (var f in copy.FixtureList) Refilter(f);
        }
    }

    public int IgnoredPairCount => ignoredPairs.Count;

    private bool ShouldCollide(Fixture a, Fixture b) =>
        ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey((int)a.Tag!, (int)b.Tag!));

    private static void Refilter(Fixture f)
    {
        short g = f.CollisionGroup;
        f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
        f.CollisionGroup = g;
    }

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private static Joint CopyJoint(Joint joint, Dictionary<Body, Body> map)
    {
        Joint copy = joint switch
        {
            RevoluteJoint r => CopyRevolute(r, map),
            RopeJoint r => new RopeJoint(map[r.BodyA], map[r.BodyB], r.LocalAnchorA, r.LocalAnchorB, false)
            {
                MaxLength = r.MaxLength,
            },
            _ => throw new NotSupportedException($"The raw copy knows no {joint.GetType().Name}."),
        };
        copy.CollideConnected = joint.CollideConnected;
        copy.Breakpoint = joint.Breakpoint;
        copy.Enabled = joint.Enabled;
        return copy;
    }

    private static RevoluteJoint CopyRevolute(RevoluteJoint r, Dictionary<Body, Body> map)
    {
        var copy = new RevoluteJoint(map[r.BodyA], map[r.BodyB], r.LocalAnchorA, r.LocalAnchorB, false)
        {
            ReferenceAngle = r.ReferenceAngle,
            MotorEnabled = r.MotorEnabled,
            MotorSpeed = r.MotorSpeed,
            MaxMotorTorque = r.MaxMotorTorque,
            LimitEnabled = r.LimitEnabled,
        };
        copy.SetLimits(r.LowerLimit, r.UpperLimit);
        return copy;
    }

    /// <summary>Largest distance between a dynamic body and its copy, in world units (the drag anchor follows the pointer only in the engine).</summary>
    public float LargestDrift()
    {
        float worst = 0;
        foreach (var (source, copy) in bodies)
            if (source.BodyType == BodyType.Dynamic)
                worst = MathF.Max(worst, (source.Position - copy.Position).Length());
        return worst;
    }

    public static int TouchingContacts(World world)
    {
        int n = 0;
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
            if (c.IsTouching && c.Enabled) n++;
        return n;
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"The raw copy differs from the engine world in {what}.");
    }
}
