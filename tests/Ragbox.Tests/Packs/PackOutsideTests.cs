/*
 * Loads packs whose drawings refer to something outside themselves and proves that the reference
 * is refused without being followed. Two traps are set before the load: a writer blocked on a FIFO
 * and a pending accept on a local port. If either has completed after the load, the loader touched
 * the target. The order matters: traps first, then the load, then the checks, and only then is the
 * writer released. The last test is the counterpart, with references that stay inside the drawing
 * and must be accepted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ragbox.Game.Packs;

namespace Ragbox.Tests.Packs;

/// <summary>
/// A pack's drawing that points outside itself (a file, an address) in every way SVG allows is
/// refused, and loading it opens nothing: the file it names is a FIFO that would let a waiting
/// writer through the moment anything opened it, and the address is a listener that counts
/// connections.
/// </summary>
public sealed class PackOutsideTests
{
    /// <summary>
    /// FIFO and ADDR are placeholders, since the path and the port are known only once the test
    /// runs. The empty element marks the processing instruction, which has to stand before the root
    /// element and so is built in the test. In the last row the style hides the u of url behind a
    /// CSS escape, so a plain search for "url(" would miss it.
    /// </summary>
    public static TheoryData<string, string> References => new()
    {
        { "an embedded picture from a file", "<image href=\"file://FIFO\" width=\"10\" height=\"10\"/>" },
        { "an embedded picture by xlink from the address", "<image xlink:href=\"http://ADDR/p.png\" width=\"10\" height=\"10\"/>" },
        { "a shape used from another file", "<use href=\"FIFO#shape\"/>" },
        { "a shape used from the address", "<use xlink:href=\"http://ADDR/s.svg#shape\"/>" },
        { "a style sheet imported from the address", "<style>@import url(http://ADDR/a.css);</style>" },
        { "a style sheet imported from the file", "<style>@import \"FIFO\";</style>" },
        { "a fill painted from the file", "<rect width=\"10\" height=\"10\" fill=\"url(FIFO#g)\"/>" },
        { "a filter from the address in a style", "<rect width=\"10\" height=\"10\" style=\"filter:url(http://ADDR/f.svg#f)\"/>" },
        { "a style sheet named by a processing instruction", "" },
        { "an address behind escapes in a style", "<style>rect { fill: \\75 rl(http://ADDR/p.svg#g); }</style>" },
    };

    [Theory]
    [MemberData(nameof(References))]
    public async Task A_drawing_that_reaches_outside_is_refused_and_opens_nothing(string claim, string element)
    {
        using var folder = new PackFolder();
        var fifo = Path.Combine(folder.Root, "trap.svg");
        // Uses the system's mkfifo command and waits for it to end, so the FIFO is there before
        // the writer tries to open it.
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.True(File.Exists(fifo), "mkfifo made no FIFO");
        // Port 0 lets the system choose a free port; the number can be read only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var addr = $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        // Opening a FIFO to write waits until someone opens it to read: this write gets through
        // only if the loader opens the file.
        var writer = Task.Run(() =>
        {
            using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        });
        // The accept is pending before the load, so a single connection is enough to complete it.
        var accepted = listener.AcceptTcpClientAsync();

        string body = element.Replace("FIFO", fifo).Replace("ADDR", addr);
        string head = element.Length == 0 ? $"<?xml-stylesheet href=\"{fifo}\" type=\"text/css\"?>\n" : "";
        // The ids g and shape exist in this drawing as well, so a refusal cannot come from a
        // missing id; what is wrong is the address in front of it.
        var svg = head + "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">\n" +
                  "<defs><linearGradient id=\"g\"/></defs>" + body + "<rect id=\"shape\" width=\"5\" height=\"5\"/></svg>";
        folder.Write("outside", PackFolder.GoodJson, ("box.svg", svg));
        folder.WriteGood("good");

        var shelf = folder.Load();

        Assert.Equal(["good"], shelf.Packs.Select(p => p.Name));
        var problem = Assert.Single(shelf.Problems);
        // A line above 0 means the message points at a place in the drawing and not at the file as
        // a whole.
        Assert.True(problem.File == "box.svg" && problem.Line > 0, claim + ": " + problem);
        Assert.Matches("not allowed|refers outside|style sheets", problem.Message);
        // Gives a writer or connection that was let through during the load time to show up as
        // completed; checked at once, it might still look pending.
        await Task.Delay(100);
        Assert.False(writer.IsCompleted, claim + ": the loader opened the file");
        Assert.False(accepted.IsCompleted, claim + ": the loader connected to the address");

        // Lets the waiting writer go.
        using (new FileStream(fifo, FileMode.Open, FileAccess.Read)) { }
        // Opening the FIFO to read let the writer's open return. The wait passes on any error the
        // writer had, and the time limit turns a hang into a failure.
        await writer.WaitAsync(TimeSpan.FromSeconds(5));
        listener.Stop();
    }

    /// <summary>
    /// Covers the inside forms of what the other test sees refused: url(#...) in a style sheet and
    /// in an attribute, and a use element by href and by xlink:href.
    /// </summary>
    [Fact]
    public void A_drawing_that_refers_only_inside_itself_loads()
    {
        using var folder = new PackFolder();
        var svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">" +
                  "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"red\"/></linearGradient><rect id=\"r\" width=\"4\" height=\"4\"/></defs>" +
                  "<style>.a { fill: url(#g); }</style><rect class=\"a\" width=\"10\" height=\"10\" fill=\"url(#g)\"/><use href=\"#r\"/><use xlink:href=\"#r\" x=\"5\"/></svg>";
        folder.Write("inside", PackFolder.GoodJson, ("box.svg", svg));
        var shelf = folder.Load();
        Assert.True(shelf.Problems.Count == 0, string.Join("; ", shelf.Problems));
        Assert.Single(shelf.Packs);
    }
}
