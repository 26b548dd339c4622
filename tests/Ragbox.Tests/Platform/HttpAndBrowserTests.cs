/*
 * Checks downloads through the real client, the filter on addresses meant for the browser, and
 * routines that wait for a download. The download tests talk to a small TCP server in the same
 * process, which picks its answer from the request path and records accepted connections and
 * complete request heads. That lets a test tell a request refused locally from one that failed on
 * the way. The routine tests step the scene by hand, so the frame on which a routine resumes can
 * be counted exactly.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Platform;

/// <summary>
/// The real download client against a server on 127.0.0.1: every way a download can go wrong
/// ends as a failed result, never an exception, a hang or a cut-off body.
/// </summary>
public class HttpClientTests : IDisposable
{
    private const string UserAgent = "Ragbox-test/1";
    /// <summary>
    /// Shorter than the server's own 30 second life, so on a silent path the client's limit would
    /// come first.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    private readonly LoopbackServer server = new();
    private readonly WebHttpClient client = new(UserAgent, CancellationToken.None);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Sends X-Ragbox-Key unless the caller names another header, and caps the body at 1 &lt;&lt;
    /// 20 = 1,048,576 bytes. A null timeout means Generous, which is not a compile-time constant
    /// and so cannot be the default itself.
    /// </summary>
    private Task<HttpResult> Get(string url, int maxBytes = 1 << 20, TimeSpan? timeout = null,
        string? headerName = "X-Ragbox-Key", string? headerValue = "k-123", CancellationToken cancel = default) =>
        client.GetAsync(url, headerName, headerValue, timeout ?? Generous, maxBytes, cancel);

    [Fact]
    public async Task A_download_brings_the_body_and_sends_the_extra_header_and_our_user_agent()
    {
        var result = await Get(server.Url("/ok"));

        Assert.True(result.Ok, result.Error);
        Assert.Equal(LoopbackServer.OkBody, Encoding.ASCII.GetString(result.Body!));
        var request = Assert.Single(server.Requests);
        // The line breaks on both sides pin a whole header line; a longer name or extra text after
        // the value would not match.
        Assert.Contains("\r\nX-Ragbox-Key: k-123\r\n", request);
        Assert.Contains($"\r\nUser-Agent: {UserAgent}\r\n", request);
    }

    [Theory]
    [InlineData(true, 1000, 1000, true)]     // exactly the cap is still whole
    [InlineData(false, 1000, 1000, true)]
    [InlineData(true, 1001, 1000, false)]    // refused from the declared length
    [InlineData(false, 1001, 1000, false)]   // no length: refused while streaming
    [InlineData(false, 300_000, 1000, false)]
    public async Task A_body_over_the_cap_fails_instead_of_arriving_cut_off(bool declareLength, int bodyBytes, int cap, bool ok)
    {
        // With declare=0 the server sends no Content-Length and the closing connection marks the
        // end of the body, so the size is known only by counting. 1001 bytes against a cap of 1000
        // is the smallest overrun.
        var result = await Get(server.Url($"/body?n={bodyBytes}&declare={(declareLength ? 1 : 0)}"), cap);

        Assert.Equal(ok, result.Ok);
        if (ok) Assert.Equal(bodyBytes, result.Body!.Length);
        else
        {
            Assert.Null(result.Body);
            Assert.Contains("cap", result.Error);
        }
    }

    [Theory]
    [InlineData("/status/404", "404")]
    [InlineData("/status/500", "500")]
    [InlineData("/to?loc=file:///etc/passwd", "refused")]
    [InlineData("/to?loc=javascript:alert(1)", "refused")]
    [InlineData("/loop", "redirects")]
    public async Task Error_answers_and_unsafe_redirects_are_failures(string path, string why)
    {
        // The server copies loc into its Location header, so the test data chooses the redirect's
        // target. /loop redirects to itself, so the chain ends only when the client stops
        // following it.
        var result = await Get(server.Url(path));

        Assert.False(result.Ok);
        Assert.Null(result.Body);
        Assert.Contains(why, result.Error);
    }

    [Fact]
    public async Task A_redirect_is_followed_and_the_extra_header_goes_only_to_the_same_site()
    {
        var sameSite = await Get(server.Url("/to?loc=/ok"));
        // Same server, other host name: it counts as another site.
        var otherSite = await Get(server.Url($"/to?loc=http://localhost:{server.Port}/ok"));

        Assert.True(sameSite.Ok, sameSite.Error);
        Assert.True(otherSite.Ok, otherSite.Error);
        var requests = server.Requests.ToArray();
        // Two downloads of two requests each, run one after the other, so the order is fixed: /to,
        // /ok, /to, /ok. Only the last went to another host name.
        Assert.Equal(4, requests.Length);
        Assert.All(requests.Take(3), r => Assert.Contains("X-Ragbox-Key: k-123", r));
        Assert.StartsWith("GET /ok ", requests[3]);
        Assert.DoesNotContain("X-Ragbox-Key", requests[3]);
    }

    [Fact]
    public async Task A_silent_server_times_out_as_a_failure()
    {
        var clock = Stopwatch.StartNew();
        var result = await Get(server.Url("/slow"), timeout: TimeSpan.FromMilliseconds(300));

        Assert.False(result.Ok);
        Assert.Contains("timed out", result.Error);
        // The lower bound shows that the client really waited, with some slack under 300 ms for
        // the timer. The upper one lies below Generous, so ignoring the short timeout would fail.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Theory]
    [InlineData(false)] // the caller gives up
    [InlineData(true)]  // the game shuts down
    public async Task Cancelling_ends_a_running_download_as_a_failure(bool atShutdown)
    {
        using var shutdown = new CancellationTokenSource();
        using var caller = new CancellationTokenSource();
        // Needs its own client because the shutdown token is given at construction, and the shared
        // client has one that never cancels.
        using var own = new WebHttpClient(UserAgent, shutdown.Token);
        var download = own.GetAsync(server.Url("/slow"), null, null, Generous, 1000, caller.Token);
        // Cancelling before the request has arrived could end a download that never started, which
        // is not the case under test.
        await server.WaitForRequests(1);

        (atShutdown ? shutdown : caller).Cancel();
        // Throws if the download ignores the cancellation, well before its own 10 second timeout
        // could end it and hide that.
        var result = await download.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.False(result.Ok);
        Assert.Equal("cancelled", result.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{port}/ok")]
    [InlineData("file:///etc/passwd")]
    [InlineData("127.0.0.1:{port}/ok")]
    [InlineData("//127.0.0.1:{port}/ok")]
    [InlineData("http://127.0.0.1:{port}/ok\r\nX-Evil: 1")]
    [InlineData(" http://127.0.0.1:{port}/ok")]
    public async Task Addresses_other_than_plain_http_fail_without_any_connection(string url)
    {
        // The port is known only once the server runs, while attribute data must be constant. The
        // real port is filled in so that a wrongly accepted address could reach the server and
        // show up in Connections.
        var result = await Get(url.Replace("{port}", server.Port.ToString()));

        Assert.False(result.Ok);
        Assert.Contains("refused", result.Error);
        Assert.Equal(0, server.Connections);
    }

    [Theory]
    [InlineData("X-Ragbox-Key", "k\r\nX-Evil: 1")] // header injection
    [InlineData("Bad Name", "v")]
    public async Task A_malformed_extra_header_fails_before_anything_is_sent(string name, string value)
    {
        var result = await Get(server.Url("/ok"), headerName: name, headerValue: value);

        Assert.False(result.Ok);
        Assert.Contains("header", result.Error);
        Assert.Empty(server.Requests);
    }
}

/// <summary>Which addresses reach the browser, and how they are handed over.</summary>
public class BrowserAddressTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/path?q=1&r=2#top", true)]
    [InlineData("HTTPS://Example.COM/", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("https://例え.jp/", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)] // on Unix System.Uri reads this as a file: address
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript://example.com/%0Aalert(1)", false)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("//example.com/x", false)]
    [InlineData("http://", false)]
    [InlineData("https:///path", false)]
    [InlineData("http://x y", false)]
    [InlineData(" http://example.com", false)]
    [InlineData("http://example.com\n", false)]
    [InlineData("http://example.com/\r\nSet-Cookie: a=b", false)]
    [InlineData("http://exa\0mple.com", false)]
    [InlineData("http://example.com\t", false)]
    [InlineData("http://example.com\u00a0", false)]
    [InlineData("\u2028http://example.com", false)]
    [InlineData("https://bank.example@evil.example/", false)]
    public void Only_absolute_http_and_https_addresses_are_let_through(string? url, bool allowed)
    {
        // The parser, the launcher and the recording browser must give the same verdict: a refused
        // address yields a null uri, no start info, false from Open and nothing recorded.
        Assert.Equal(allowed, WebAddress.TryParse(url, out var uri));
        Assert.Equal(allowed, uri != null);
        Assert.Equal(allowed, BrowserLaunch.StartInfo(url, OSPlatform.Linux) != null);

        var browser = new RecordingBrowser();
        Assert.Equal(allowed, browser.Open(url!));
        Assert.Equal(allowed ? 1 : 0, browser.Opened.Count);
    }

    [Theory]
    [InlineData("LINUX", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("WINDOWS", "explorer.exe")]
    public void The_address_is_one_argument_of_the_opener_never_a_shell_command(string os, string program)
    {
        // Holds characters a shell would act on, such as &, ;, $( ), quotes and |.
        const string url = "https://example.com/a?b=1&c=2;$(reboot)'x'|more";
        // Naming the platform lets each system's opener be checked on whatever machine runs the
        // tests.
        var info = BrowserLaunch.StartInfo(url, OSPlatform.Create(os))!;

        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        // Compared with AbsoluteUri, not the raw string, because Uri may escape characters in it.
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
    }
}

/// <summary>A routine waiting for a download goes on on the game loop, on the first frame after it arrived.</summary>
public class DownloadWaitTests
{
    private const string Url = "https://pictures.example/cat.png";

    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Must be set before the first step, since Start uses it at once.
        /// </summary>
        public IHttpClient Http = null!;
        public HttpResult? Result;
        /// <summary>
        /// Stays -1 until the routine passes its wait, so -1 means still waiting.
        /// </summary>
        public long ResumedFrame = -1;
        public int ResumedThread;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // Called before the first yield, so the request is already made when Start's frame
            // ends.
            var download = Http.GetAsync(Url, null, null, TimeSpan.FromSeconds(5), 1000, CancellationToken.None);
            yield return WaitForTask(download);
            // Never blocks the frame: a routine let go too early records nothing.
            Result = download.IsCompleted ? download.Result : null;
            ResumedFrame = Scene.Time.FrameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// Sets Http while creating the component, so it is there when Start runs. On return the
    /// request has been made and the routine is waiting.
    /// </summary>
    private static (SceneHarness, Fetcher) Begin(IHttpClient http)
    {
        var h = SceneHarness.Empty();
        var fetcher = h.Scene.CreateEntity("fetcher").AddComponent(new Fetcher { Http = http });
        h.Step(); // Start runs the routine up to its wait
        return (h, fetcher);
    }

    [Fact]
    public void It_resumes_on_the_frame_after_the_answer_and_not_before()
    {
        var http = new MemoryHttpClient();
        // The request stays pending until the test calls SetResult.
        var answer = http.RespondLater(Url);
        var (h, fetcher) = Begin(http);

        h.Step(5);
        Assert.Equal(-1, fetcher.ResumedFrame);
        // Read just before the answer is given, so the expected resume frame is exactly one more.
        long answeredAfter = h.Scene.Time.FrameCount;
        answer.SetResult(HttpResult.Success(new byte[] { 1, 2, 3 }));
        Assert.Equal(-1, fetcher.ResumedFrame); // nothing runs outside a frame
        h.Step();

        Assert.Equal(answeredAfter + 1, fetcher.ResumedFrame);
        Assert.Equal(new byte[] { 1, 2, 3 }, fetcher.Result!.Body);
        h.AssertNoErrors();
    }

    [Fact]
    public void An_answer_already_there_still_waits_for_the_next_frame()
    {
        var http = new MemoryHttpClient().Respond(Url, new byte[] { 9 });
        var (h, fetcher) = Begin(http);
        long started = h.Scene.Time.FrameCount;
        // The task was complete from the start, yet the routine must not run straight through its
        // wait.
        Assert.Equal(-1, fetcher.ResumedFrame);

        h.Step();

        Assert.Equal(started + 1, fetcher.ResumedFrame);
        Assert.True(fetcher.Result!.Ok);
    }

    [Fact]
    public async Task A_download_finished_on_another_thread_resumes_on_the_game_thread()
    {
        using var server = new LoopbackServer();
        using var web = new WebHttpClient("Ragbox-test/1", CancellationToken.None);
        var http = new RedirectingClient(web, server.Url("/ok"));
        var (h, fetcher) = Begin(http);
        // Started was set during the step inside Begin. Awaiting that same task makes sure the
        // download is complete before the next step, so one step is enough.
        await http.Started!.WaitAsync(TimeSpan.FromSeconds(10));

        h.Step();

        // There is no await between the step and this line, so the current thread is the one that
        // called Step.
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedThread);
        Assert.True(fetcher.Result!.Ok, fetcher.Result.Error);
    }

    /// <summary>Sends the fetcher's request to the loopback server instead.</summary>
    private sealed class RedirectingClient(IHttpClient inner, string url) : IHttpClient
    {
        public Task<HttpResult>? Started;

        public Task<HttpResult> GetAsync(string _, string? n, string? v, TimeSpan t, int max, CancellationToken c) =>
            Started = inner.GetAsync(url, n, v, t, max, c);
    }
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port; one request per connection. It
/// stops on dispose, or by itself after half a minute.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public const string OkBody = "hello ragbox";

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in tests running side by side do not
    /// clash.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Cancels itself after 30 seconds. The accept, reads, writes and the /slow delay take this
    /// token, so a stuck test cannot keep them waiting longer.
    /// </summary>
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(30));
    /// <summary>
    /// Filled by the serving tasks while the test thread reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();
    private int connections;

    public LoopbackServer()
    {
        listener.Start();
        // The chosen port can be read only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Not awaited: the loop runs beside the test. The listener is already started, so a client
        // may connect as soon as the constructor returns.
        _ = AcceptLoop();
    }

    public int Port { get; }
    public int Connections => Volatile.Read(ref connections);

    /// <summary>Each request's line and headers, as received.</summary>
    public IReadOnlyCollection<string> Requests => requests;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Polls every 10 ms until at least count requests have been recorded, and throws after 10
    /// seconds so that a missing request fails the test.
    /// </summary>
    public async Task WaitForRequests(int count)
    {
        var deadline = Stopwatch.StartNew();
        while (requests.Count < count)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the request never arrived");
            await Task.Delay(10);
        }
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptTcpClientAsync(stop.Token);
                // Counted before a byte is read, so a connection that never sends a full request
                // appears here but not in Requests.
                Interlocked.Increment(ref connections);
                // Not awaited, so a connection held open by /slow does not block the next accept.
                _ = Serve(socket);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient socket)
    {
        // Closes the connection on every way out, which is also what ends a body sent without a
        // length.
        using var _ = socket;
        try
        {
            var stream = socket.GetStream();
            var head = await ReadHead(stream);
            // The client closed early or sent no complete head within the limit; nothing is
            // recorded or answered.
            if (head == null) return;
            // Recorded before the answer goes out, so a test that has its result can read the
            // request without waiting.
            requests.Enqueue(head);
            // From "GET /to?loc=/ok HTTP/1.1" this takes "/to?loc=/ok"; the next lines split it
            // into the path "/to" and a query where loc is "/ok".
            var target = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ')[1];
            var path = target.Split('?')[0];
            var query = System.Web.HttpUtility.ParseQueryString(target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : "");

            switch (path)
            {
                case "/ok":
                    await Answer(stream, "200 OK", Encoding.ASCII.GetBytes(OkBody), declareLength: true);
                    break;
                case "/body":
                    var body = new byte[int.Parse(query["n"]!)];
                    Array.Fill(body, (byte)'x');
                    await Answer(stream, "200 OK", body, query["declare"] == "1");
                    break;
                case "/to":
                    await Answer(stream, "302 Found", Array.Empty<byte>(), true, $"Location: {query["loc"]}\r\n");
                    break;
                case "/loop":
                    await Answer(stream, "302 Found", Array.Empty<byte>(), true, "Location: /loop\r\n");
                    break;
                case "/slow":
                    // Keeps the connection open without sending a byte until the server stops; the
                    // cancellation is caught below.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                default:
                    // "/status/404" becomes the status line text "404 Nope", so a test picks the
                    // code by its path.
                    var status = path.StartsWith("/status/", StringComparison.Ordinal) ? path["/status/".Length..] + " Nope" : "404 Not Found";
                    await Answer(stream, status, Encoding.ASCII.GetBytes("no"), true);
                    break;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client hung up (over the cap, timed out) or the server is stopping.
        }
    }

    /// <summary>
    /// Reads up to and including the blank line that ends the headers, or returns null if the
    /// client closes first or 16,384 bytes pass without one. Reading single bytes keeps it from
    /// taking anything beyond the head.
    /// </summary>
    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            // The closing line breaks stay in the returned text, so even the last header has one
            // after it for tests to match.
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray());
        }
        return null;
    }

    /// <summary>
    /// Each extra header must bring its own line break, as the callers' Location lines do, or it
    /// would run into the next line.
    /// </summary>
    private async Task Answer(NetworkStream stream, string status, byte[] body, bool declareLength, string extraHeaders = "")
    {
        // "Connection: close" tells the client not to reuse a connection that serves only one
        // request.
        var head = $"HTTP/1.1 {status}\r\nConnection: close\r\n{extraHeaders}"
                   + (declareLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        // In pieces, so a client that stops at its cap really is reading a stream.
        for (int at = 0; at < body.Length; at += 4096)
            await stream.WriteAsync(body.AsMemory(at, Math.Min(4096, body.Length - at)), stop.Token);
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending waits are released before the token source is
        // disposed.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
