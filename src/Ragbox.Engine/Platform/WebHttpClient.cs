using System.Net;
using System.Net.Http.Headers;

namespace Ragbox.Engine.Platform;

/// <summary>
/// Downloads over the network with System.Net.Http. One instance serves the whole run (it owns
/// one connection pool); the host cancels <c>shutdown</c> on exit and every download still
/// running ends as a failure. Redirects are followed here rather than by the handler, so every
/// hop passes <see cref="WebAddress"/>, and the extra header never travels to another site.
/// </summary>
public sealed class WebHttpClient : IHttpClient, IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient client;
    private readonly CancellationToken shutdown;

    public WebHttpClient(string userAgent, CancellationToken shutdown)
    {
        this.shutdown = shutdown;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request brings its own time-out; the client-wide one would only race it.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        if (!string.IsNullOrWhiteSpace(userAgent)) client.DefaultRequestHeaders.UserAgent.TryParseAdd(userAgent);
    }

    public async Task<HttpResult> GetAsync(string url, string? headerName, string? headerValue, TimeSpan timeout,
        int maxBytes, CancellationToken cancel)
    {
        if (!WebAddress.TryParse(url, out var uri)) return HttpResult.Failure($"refused address '{Shorten(url)}'");
        if (maxBytes <= 0) return HttpResult.Failure("no room for a body (size cap is not positive)");
        if (timeout <= TimeSpan.Zero) return HttpResult.Failure("a download needs a positive time-out");

        CancellationTokenSource? budget = null;
        try
        {
            budget = CancellationTokenSource.CreateLinkedTokenSource(shutdown, cancel);
            budget.CancelAfter(timeout);
            return await Fetch(uri, headerName, headerValue, maxBytes, budget.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failure(shutdown.IsCancellationRequested || cancel.IsCancellationRequested
                ? "cancelled"
                : $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            // Whatever the network throws, the game loop only ever sees a failed result.
            return HttpResult.Failure(ex.Message);
        }
        finally
        {
            budget?.Dispose();
        }
    }

    private async Task<HttpResult> Fetch(Uri uri, string? headerName, string? headerValue, int maxBytes, CancellationToken token)
    {
        var origin = uri;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (!string.IsNullOrEmpty(headerName) && SameSite(origin, uri))
            {
                // Sent as given: some servers expect a value the client's parser rejects (a
                // User-Agent with spaces around its slashes). What can split or forge a header
                // line is refused here instead, before anything is sent.
                if (HeaderProblem(headerName, headerValue) is { } problem)
                    return HttpResult.Failure($"bad header '{Shorten(headerName)}': {problem}");
                request.Headers.Remove(headerName);
                if (!request.Headers.TryAddWithoutValidation(headerName, headerValue ?? ""))
                    return HttpResult.Failure($"bad header '{Shorten(headerName)}': not a request header");
            }

            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects) return HttpResult.Failure($"more than {MaxRedirects} redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!WebAddress.TryParse(next.AbsoluteUri, out var allowed))
                    return HttpResult.Failure($"redirect to a refused address '{Shorten(next.AbsoluteUri)}'");
                if (uri.Scheme == Uri.UriSchemeHttps && allowed.Scheme != Uri.UriSchemeHttps)
                    return HttpResult.Failure("redirect from https to plain http");
                uri = allowed;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                return HttpResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd());

            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return HttpResult.Failure($"body of {declared} bytes is over the {maxBytes} byte cap");
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await CappedRead.ReadAsync(stream, maxBytes, token).ConfigureAwait(false);
            return body != null ? HttpResult.Success(body) : HttpResult.Failure($"body is over the {maxBytes} byte cap");
        }
    }

    /// <summary>
    /// Why a header cannot be sent, or null: the name must be a plain token, the value must hold
    /// no control character (a line break in it would start a header of the value's choosing).
    /// </summary>
    public static string? HeaderProblem(string name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return "empty name";
        foreach (char c in name)
            if (!IsTokenChar(c)) return "the name is not a token";
        foreach (char c in value ?? "")
            if ((c < ' ' && c != '\t') || c > '~') return "the value holds a control or non-ASCII character";
        return null;
    }

    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';

    private static bool SameSite(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    private static string Shorten(string? text) =>
        text == null ? "" : text.Length <= 80 ? text : text[..80] + "...";

    public void Dispose() => client.Dispose();
}

/// <summary>Reads a stream whole, but never more than a cap.</summary>
public static class CappedRead
{
    /// <summary>
    /// The stream's bytes, or null as soon as it turns out longer than <paramref name="maxBytes"/>:
    /// a cut-off picture would only decode as garbage, so there is no truncated success.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(Stream stream, int maxBytes, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // Room for one byte past the cap is what tells "exactly the cap" from "over it".
        int limit = (int)Math.Min((long)maxBytes + 1, Array.MaxLength);
        // Grows as the body arrives, so a lying or missing length cannot make us reserve the cap up front.
        var buffer = new byte[Math.Min(limit, 16 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit));
            int read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0) break;
            filled += read;
            if (filled > maxBytes) return null;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }
}
