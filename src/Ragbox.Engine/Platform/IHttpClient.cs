namespace Ragbox.Engine.Platform;

/// <summary>Result of a download: the body, or an error text when it failed.</summary>
public sealed record HttpResult(byte[]? Body, string? Error)
{
    public bool Ok => Error == null && Body != null;
}

/// <summary>GET with an optional extra header, a time-out and a size cap; cancelled at shutdown.</summary>
public interface IHttpClient
{
    Task<HttpResult> GetAsync(string url, string? headerName, string? headerValue, TimeSpan timeout, int maxBytes, CancellationToken cancel);
}

/// <summary>The system browser; opens only http and https addresses.</summary>
public interface IBrowser
{
    bool Open(string url);
}
