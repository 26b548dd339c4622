/*
 * Sends real requests through the web client to a loopback server and reads the raw request text
 * back, so the checks are about what went over the wire. One theory takes header pairs that must
 * arrive unchanged, the other takes pairs that must fail locally. xUnit builds a new instance for
 * each case, so server, client and counts start fresh.
 */
using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Platform;

/// <summary>The extra header reaches the server exactly as given, and only when it cannot forge another.</summary>
public sealed class HeaderTests : IDisposable
{
    private const string BrowserLike =
        "Mozilla / 5.0(Windows NT 10.0; WOW64) AppleWebKit / 537.36(KHTML, like Gecko) Chrome / 55.0.2883.87 Safari / 537.36";

    private readonly LoopbackServer server = new();
    private readonly WebHttpClient client = new("Ragbox-test/1", CancellationToken.None);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData("User-Agent", BrowserLike)]       // not a valid product list, sent anyway, instead of ours
    [InlineData("X-Feed", "a  b / c ; (d)")]
    [InlineData("X-Feed", "")]
    public async Task A_header_value_is_sent_verbatim_and_once(string name, string value)
    {
        var result = await client.GetAsync(server.Url("/ok"), name, value, TimeSpan.FromSeconds(10), 1000, CancellationToken.None);

        Assert.True(result.Ok, result.Error);
        var lines = Assert.Single(server.Requests).Split("\r\n");
        // Trimming both sides lets the empty value match with or without the space after the
        // colon.
        Assert.Equal($"{name}: {value}".TrimEnd(), Assert.Single(lines, l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).TrimEnd());
        // In the X-Feed cases this single line is the client's own agent.
        Assert.Single(lines, l => l.StartsWith("User-Agent:", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("User-Agent", "x\ny: 1")]
    [InlineData("User-Agent", "x\u0000")]
    [InlineData("User-Agent", "caf\u00e9")]
    [InlineData("User Agent", "x")]
    [InlineData("User-Agent:", "x")]
    public async Task A_header_that_could_forge_or_break_a_line_is_refused_before_sending(string name, string value)
    {
        var result = await client.GetAsync(server.Url("/ok"), name, value, TimeSpan.FromSeconds(10), 1000, CancellationToken.None);

        Assert.False(result.Ok);
        Assert.Contains("bad header", result.Error);
        // Counts connections, so even one opened and dropped without a request would fail here.
        Assert.Equal(0, server.Connections);
    }
}
