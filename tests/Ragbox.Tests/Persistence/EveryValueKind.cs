/*
 * Supplies a component whose fields cover numbers, text, structs, collections, references,
 * delegates and routines, many at values that are easy to lose when written as text. Field
 * initialisers set the plain values. Begin must then be called to fill in what depends on other
 * entities and to start the two routines, whose locals and closures become part of the state to be
 * saved.
 */
using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Tests.Persistence;

public enum Mood { Calm, Angry }

/// <summary>A struct of plain values only.</summary>
public struct Pair
{
    public int count;
    public string? name;
    public Vector2 at;
}

/// <summary>A struct that holds references and a list.</summary>
public struct Holder
{
    public Entity? who;
    public List<int>? counts;
}

public sealed record Note(string Text, int Count);

public sealed class Tuning
{
    public float gain = 0.5f;
    public List<string> tags = new() { "loud", "fast" };
    public Entity? aimedAt;
}

/// <summary>
/// A component with a field of every kind a room file writes, and a running routine whose state
/// holds a closure: what the room writer must keep exactly as it always wrote it.
/// </summary>
public sealed class EveryValueKind : Component
{
    public bool flag = true;
    public string text = "quote \" slash \\ tab \t accent \u00e9 check \u2713";
    public string? nothing;
    /// <summary>
    /// JSON has no number literals for the infinities or NaN, and NaN does not equal itself under
    /// ==, so these need care both in writing and in comparing.
    /// </summary>
    public float half = 0.5f, inf = float.PositiveInfinity, ninf = float.NegativeInfinity, nan = float.NaN;
    public double tenth = 0.1;
    public int neg = -3;
    public short sh = -300;
    public byte by = 200;
    public sbyte sb = -100;
    public ushort us = 60000;
    public uint ui = 4000000000;
    public char ch = 'Z';
    public long big = long.MinValue;
    /// <summary>
    /// Too large to be exact in a double, which would round it up to 2 to the power 64.
    /// </summary>
    public ulong ubig = ulong.MaxValue;
    public Mood mood = Mood.Angry;
    public Entity? other;
    public Entity? removed;
    public Component? peer;
    public Routine? running;
    public Sprite? picture = new("test/picture", 1, 2, 0.25f, 0.75f);
    public SoundClip? sound = new("test/beep", new float[16], 8000);
    /// <summary>
    /// Negative zero equals zero under ==; only its sign tells whether it was kept.
    /// </summary>
    public float[] floats = { 1, float.NaN, -0f };
    public Vector2[] points = { new(1, 2), new(-3, 4.5f) };
    public string?[] words = { "a", null, "c" };
    public Entity?[] entities = new Entity?[2];
    public List<Entity> entityList = new();
    public List<Vector2> path = new() { new(0.1f, 0.2f) };
    public List<Pair> pairs = new() { new Pair { count = 2, name = "two", at = new Vector2(2, 2) } };
    public List<List<int>> nested = new() { new() { 1, 2 }, new() };
    public int[,] grid = new int[2, 2];
    public Pair pair = new() { count = 7, name = "seven", at = new Vector2(7, -7) };
    public Pair? maybe = new Pair { count = 1 };
    public Pair? maybeNot;
    public Holder holder;
    public Note note = new("hello", 3);
    public Tuning tuning = new();
    /// <summary>
    /// The declared type is object, so the field alone does not tell that a Vector2 is inside.
    /// </summary>
    public object? boxed = new Vector2(1, 2);
    public object? closure;
    public object? sameClosure;
    public object? onComponent;
    public Task? task = Task.CompletedTask;
    public Dictionary<string, int> table = new() { ["a"] = 1 };
    public int counter;

    /// <summary>
    /// Entity a must have at least one component, since the first becomes peer. The second slot of
    /// entities is left null on purpose of covering a gap in an array.
    /// </summary>
    public void Begin(Entity a, Entity gone)
    {
        other = a;
        removed = gone;
        peer = a.Components[0];
        entities[0] = a;
        entityList.Add(a);
        // Adds the component's own entity, so the saved references lead back to their owner.
        entityList.Add(Entity);
        holder = new Holder { who = a, counts = new List<int> { 4, 5 } };
        tuning.aimedAt = a;
        int local = 41;
        Func<int> f = () => ++local;
        closure = f;
        // Both fields hold one delegate over one captured local: calling either gives 42 first,
        // and the next call through the other gives 43.
        sameClosure = f;
        onComponent = (Action<int>)Bump;
        running = StartRoutine(Count(3, "three"));
        StartRoutine(Blink(0.25f));
    }

    private void Bump(int by) => counter += by;

    /// <summary>
    /// With limit 3 and label "three" the bound is 3 + 5 = 8. The condition is false while seen is
    /// 0 to 8 and true on the tenth check, at 9. As seen is never reset, later waits are met on
    /// their first check.
    /// </summary>
    private IEnumerator Count(int limit, string label)
    {
        int seen = 0;
        while (true)
        {
            // Waits on a closure over this routine's locals.
            yield return new WaitCondition(() => seen++ > limit + label.Length);
            counter++;
        }
    }

    private IEnumerator Blink(float seconds)
    {
        var steps = new List<float> { seconds, seconds * 2 };
        // Waits 0.25 and then 0.5 for a start value of 0.25. The list's enumerator stays alive
        // across each yield, so it is part of the routine's state.
        foreach (var s in steps) yield return Wait(s);
    }
}
