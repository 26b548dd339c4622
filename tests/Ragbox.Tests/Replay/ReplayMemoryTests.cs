using System.Numerics;
using Ragbox.Engine.Replay;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Replay;

/// <summary>The record keeps its last five minutes and no more, however long the room plays.</summary>
public sealed class ReplayMemoryTests
{
    [Fact]
    public void Over_thirty_minutes_of_play_the_record_holds_five_minutes_and_its_memory_stays_flat()
    {
        var h = SceneHarness.Play(seed: 11);
        var record = new ReplayRecord();
        const int minute = 60 * 60;
        var perMinute = new List<long>();
        long held = 0;
        for (int t = 0; t < 30 * minute; t++)
        {
            // A figure picked up and flung every ten seconds (each grab an undo snapshot), the pointer wandering in between.
            int phase = t % 600;
            var figures = h.Scene.FindWithTag("stick");
            if (phase == 0 && figures.Count > 0) h.Input.Press(h.ToScreen(figures[t / 600 % figures.Count].GetChild(1).Position));
            else if (phase is > 0 and < 20) h.Input.MoveTo(h.Input.PointerScreen + new Vector2(10, -12));
            else if (phase == 20) h.Input.Release(h.Input.PointerScreen);
            else if (phase > 20) h.Input.MoveTo(new Vector2(640 + 300 * MathF.Sin(t / 90f), 360 + 100 * MathF.Cos(t / 70f)));
            ReplayStepper.StepLive(h.Scene, record, BusyRun.ViewWidth, BusyRun.ViewHeight);
            if ((t + 1) % minute == 0)
            {
                foreach (var c in record.Checkpoints) _ = c.Packed; // the packing done, so the figure counts it
                perMinute.Add(record.MemoryBytes);
                held = Math.Max(held, record.EndTick - record.StartTick);
            }
        }
        h.AssertNoErrors();
        Assert.True(held <= record.KeepTicks + record.CheckpointEvery + 1 && held >= record.KeepTicks, $"the record held {held} ticks");
        Assert.True(record.EndTick - record.StartTick >= record.KeepTicks, $"the record keeps less than its five minutes: ticks {record.StartTick} to {record.EndTick}, checkpoints at {string.Join(",", record.Checkpoints.Select(c => c.Tick))}");
        // Flat once the five minutes and the undo history (its last 64 grabs, kept with the checkpoints) are full:
        // after minute 20, no minute holds a tenth more than the twentieth.
        long twentieth = perMinute[19];
        for (int m = 20; m < perMinute.Count; m++)
            Assert.True(perMinute[m] <= twentieth * 11 / 10, $"minute {m + 1}: {perMinute[m]} bytes, the twentieth held {twentieth}; every minute: {string.Join(", ", perMinute)}");
        Assert.True(perMinute.Max() < 64L * 1024 * 1024, $"the record of a quiet room holds {perMinute.Max()} bytes");
    }
}
