using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ragbox.Tests.Ads;

/// <summary>
/// An HTTP server on 127.0.0.1 with a free port for the promotion tests: each path answers as
/// the test says (a body, a redirect, silence, an endless stream), and every request is kept
/// with its headers. It stops on dispose, or by itself after a minute.
/// </summary>
internal sealed class PromoServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Path, string? UserAgent)> requests = new();

    public int Port { get; }

    public PromoServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // HttpListener cannot take port 0, so borrow a free port from the system first.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Someone took the port in between; try another.
            }
        }
        _ = Loop();
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyCollection<(string Path, string? UserAgent)> Requests => requests;

    public int RequestsFor(string path) => requests.Count(r => r.Path == path);

    public PromoServer Serve(string path, byte[] body, string contentType = "application/octet-stream", bool declareLength = true)
    {
        routes[path] = async (c, token) =>
        {
            c.Response.StatusCode = 200;
            c.Response.ContentType = contentType;
            if (declareLength) c.Response.ContentLength64 = body.Length;
            else c.Response.SendChunked = true;
            // In pieces, so a client that stops at its cap really is reading a stream.
            for (int at = 0; at < body.Length; at += 8192)
                await c.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(8192, body.Length - at)), token);
            c.Response.Close();
        };
        return this;
    }

    public PromoServer Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public PromoServer Redirect(string path, string location)
    {
        routes[path] = (c, _) =>
        {
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = location;
            c.Response.Close();
            return Task.CompletedTask;
        };
        return this;
    }

    /// <summary>Takes the request and never answers.</summary>
    public PromoServer Silent(string path)
    {
        routes[path] = async (c, token) =>
        {
            try { await Task.Delay(Timeout.Infinite, token); }
            finally { c.Response.Abort(); }
        };
        return this;
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().WaitAsync(stop.Token); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            _ = Handle(context);
        }
    }

    private async Task Handle(HttpListenerContext c)
    {
        var path = c.Request.Url!.AbsolutePath;
        // Two User-Agent lines would arrive here joined into one value, so an exact match means one.
        requests.Enqueue((path, c.Request.Headers["User-Agent"]));
        try
        {
            if (routes.TryGetValue(path, out var route)) await route(c, stop.Token);
            else
            {
                c.Response.StatusCode = 404;
                c.Response.Close();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The client hung up (over its cap, timed out, cancelled) or the server is stopping.
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Close(); }
        catch (ObjectDisposedException) { }
        stop.Dispose();
    }
}
