namespace Ragbox.Tests.Harness;

/// <summary>
/// Tests that measure the whole process (live managed memory) run on their own, after the
/// parallel ones: other tests allocating at the same time would be counted as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
