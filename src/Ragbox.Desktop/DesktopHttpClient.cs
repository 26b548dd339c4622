using System.Reflection;
using Ragbox.Engine.Platform;

namespace Ragbox.Desktop;

/// <summary>
/// The desktop's downloads: one <see cref="WebHttpClient"/> for the whole run, with our user
/// agent, and a shutdown switch the host throws on exit so no download outlives the window.
/// </summary>
public sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    private readonly CancellationTokenSource shutdown = new();
    private readonly WebHttpClient client;

    public DesktopHttpClient() => client = new WebHttpClient(UserAgent(), shutdown.Token);

    public Task<HttpResult> GetAsync(string url, string? headerName, string? headerValue, TimeSpan timeout, int maxBytes,
        CancellationToken cancel) =>
        shutdown.IsCancellationRequested
            ? Task.FromResult(HttpResult.Failure("cancelled"))
            : client.GetAsync(url, headerName, headerValue, timeout, maxBytes, cancel);

    /// <summary>Ends every running download as a failure; later ones fail at once.</summary>
    public void Shutdown()
    {
        if (!shutdown.IsCancellationRequested) shutdown.Cancel();
    }

    public void Dispose()
    {
        Shutdown();
        client.Dispose();
        shutdown.Dispose();
    }

    private static string UserAgent()
    {
        var version = typeof(DesktopHttpClient).Assembly.GetName().Version ?? new Version(1, 0);
        string os = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
        return $"Ragbox/{version.Major}.{version.Minor} ({os})";
    }
}
