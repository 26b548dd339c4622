namespace Ragbox.Game.Packs;

/// <summary>
/// What is wrong with a pack, and where: the file inside the pack's folder, the line and column
/// (1-based; 0 when the fault is the file as a whole), and what to fix.
/// </summary>
public sealed record PackProblem(string Pack, string File, int Line, int Column, string Message)
{
    public override string ToString() => Line > 0
        ? $"pack \"{Pack}\": {File} line {Line}, column {Column}: {Message}"
        : $"pack \"{Pack}\": {File}: {Message}";
}

/// <summary>Refuses a pack whole; carries the first problem found.</summary>
public sealed class PackException(PackProblem problem) : Exception(problem.ToString())
{
    public PackProblem Problem { get; } = problem;
}
