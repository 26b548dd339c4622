namespace Ragbox.Engine.Platform;

/// <summary>Result of a download: the body, or an error text when it failed.</summary>
public sealed record HttpResult(byte[]? Body, string? Error)
{
    public bool Ok => Error == null && Body != null;

    public static HttpResult Success(byte[] body) => new(body ?? throw new ArgumentNullException(nameof(body)), null);

    public static HttpResult Failure(string error) => new(null, string.IsNullOrEmpty(error) ? "failed" : error);
}

/// <summary>GET with an optional extra header, a time-out and a size cap; cancelled at shutdown.</summary>
public interface IHttpClient
{
    /// <summary>
    /// Downloads <paramref name="url"/> (absolute http or https only). Never throws and never
    /// faults: a refused address, a time-out, a cancellation, an error status or a body longer
    /// than <paramref name="maxBytes"/> all complete the task with a failed result.
    /// </summary>
    Task<HttpResult> GetAsync(string url, string? headerName, string? headerValue, TimeSpan timeout, int maxBytes, CancellationToken cancel);
}

/// <summary>The system browser; opens only http and https addresses.</summary>
public interface IBrowser
{
    /// <summary>False when the address was refused (see <see cref="WebAddress"/>) or no browser could be started.</summary>
    bool Open(string url);
}
