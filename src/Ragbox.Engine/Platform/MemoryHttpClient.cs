namespace Ragbox.Engine.Platform;

/// <summary>One GET as the game asked for it.</summary>
public sealed record HttpRequestRecord(string Url, string? HeaderName, string? HeaderValue, TimeSpan Timeout, int MaxBytes);

/// <summary>
/// Headless downloads: canned answers by exact address, and a record of every request. It keeps
/// the real client's promises (refused addresses, the size cap, cancellation, never throwing)
/// so game code tested against it behaves the same on the desktop. An address with no answer
/// fails like a 404.
/// </summary>
public sealed class MemoryHttpClient : IHttpClient
{
    private readonly Dictionary<string, Func<Task<HttpResult>>> answers = new(StringComparer.Ordinal);
    private readonly List<HttpRequestRecord> requests = new();

    public IReadOnlyList<HttpRequestRecord> Requests => requests;

    /// <summary>Answers <paramref name="url"/> at once with this body.</summary>
    public MemoryHttpClient Respond(string url, byte[] body) => Respond(url, HttpResult.Success(body));

    /// <summary>Answers <paramref name="url"/> at once with this result (a failure, for instance).</summary>
    public MemoryHttpClient Respond(string url, HttpResult result)
    {
        answers[url] = () => Task.FromResult(result);
        return this;
    }

    /// <summary>
    /// Answers <paramref name="url"/> only when the test completes the returned source, so it can
    /// choose the frame on which a download arrives. Each request gets the same answer.
    /// </summary>
    public TaskCompletionSource<HttpResult> RespondLater(string url)
    {
        var pending = new TaskCompletionSource<HttpResult>();
        answers[url] = () => pending.Task;
        return pending;
    }

    public Task<HttpResult> GetAsync(string url, string? headerName, string? headerValue, TimeSpan timeout, int maxBytes,
        CancellationToken cancel)
    {
        requests.Add(new HttpRequestRecord(url, headerName, headerValue, timeout, maxBytes));
        if (!WebAddress.IsAllowed(url)) return Task.FromResult(HttpResult.Failure($"refused address '{url}'"));
        if (cancel.IsCancellationRequested) return Task.FromResult(HttpResult.Failure("cancelled"));
        if (!answers.TryGetValue(url, out var answer)) return Task.FromResult(HttpResult.Failure("HTTP 404 Not Found"));
        var source = answer();
        if (source.IsCompleted) return Task.FromResult(Settle(source, maxBytes));

        // Completed on the thread that completes the answer, so a test that answers between
        // frames sees the download done on the very next frame.
        var done = new TaskCompletionSource<HttpResult>();
        var registration = cancel.Register(() => done.TrySetResult(HttpResult.Failure("cancelled")));
        source.ContinueWith(t =>
        {
            registration.Dispose();
            done.TrySetResult(Settle(t, maxBytes));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    private static HttpResult Settle(Task<HttpResult> answer, int maxBytes)
    {
        if (answer.IsCanceled) return HttpResult.Failure("cancelled");
        if (answer.IsFaulted) return HttpResult.Failure(answer.Exception!.GetBaseException().Message);
        var result = answer.Result;
        if (result.Body != null && result.Body.Length > maxBytes)
            return HttpResult.Failure($"body is over the {maxBytes} byte cap");
        return result;
    }
}
