namespace Ragbox.Engine.Core;

/// <summary>
/// Component failures of one scene: each is logged once per component and hook, and the frame
/// goes on without it.
/// </summary>
internal sealed class ErrorLog(ILog log)
{
    private readonly HashSet<(Component, string)> reported = new();

    /// <summary>One line per failure caught so far.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Runs a hook; a failure is reported and swallowed.</summary>
    public void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Report(c, hook, ex); }
    }

    public void Report(Component c, string hook, Exception ex)
    {
        if (!reported.Add((c, hook))) return;
        string where = c.entity != null ? $"'{c.entity.Name}'" : "a detached entity";
        string line = $"{c.GetType().Name}.{hook} on {where} failed: {ex.GetType().Name}: {ex.Message}";
        Lines.Add(line);
        log.Error(line + Environment.NewLine + ex.StackTrace);
    }
}
