// Sharing to the clipboard, links that cannot open, and the web samples against a loopback server.
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Tests copying an invitation, opening links and the two web samples, one fetching a picture and
/// one posting a form. The sharing and link tests press menu buttons and read the toast, the notice
/// and the log. For the web tests a handler is set on a local server first, then Start places the
/// board and aims both samples at it, one step sends the requests, and StepUntil keeps the game
/// stepping while background tasks answer. Only then are the texture and the log read. The
/// clipboard, the log and the environment variable are shared by the whole process.
/// </summary>
public sealed class SharingTests : MenuTest
{
    /// <summary>
    /// Stands in for the system clipboard: it keeps each text it accepts, and with refuse set it
    /// reports failure and keeps nothing.
    /// </summary>
    sealed class FakeClipboard : IClipboard
    {
        public readonly List<string> texts = new();
        public bool refuse;
        public bool SetText(string t) { if (refuse) return false; texts.Add(t); return true; }
    }

    [Fact]
    public void ShareCopiesTheInvitationOncePerPressAndSaysSo()
    {
        Open("Home");
        Click("ExitButton");
        r.Step(12);
        var clip = new FakeClipboard();
        App.clipboard = clip;
        Log.lines.Clear();
        var share = Button("ShareButton").GetComponent<shareScript>();
        share.OnshareClick();
        share.OnshareClick();
        Assert.Empty(clip.texts); // the request opens at the end of the frame
        r.Step(2);
        // Both presses came before the same step and neither is dropped: two copies and two log
        // lines.
        Assert.Equal(2, clip.texts.Count);
        Assert.All(clip.texts, t => Assert.Equal("Hey, Play this amazing Game. " + GameLinks.StoreUrl, t));
        Assert.Equal(2, Log.lines.Count(l => l == "Share result: Copied, selected app: clipboard"));
        Assert.Equal("Copied", share.toast);
        // The toast's time is turned into steps at 35 a second, with two more as a margin.
        r.Step((int)(shareScript.ToastSeconds * 35) + 2);
        Assert.Null(share.toast);

        clip.refuse = true;
        share.OnshareClick();
        r.Step(2);
        Assert.Contains("Share result: Failed, selected app: clipboard", Log.lines);
        Assert.Equal("Could not copy", share.toast);
    }
}

public sealed class LinkTests : MenuTest
{
    [Fact]
    public void ALinkThatCannotOpenSaysSoOnScreen()
    {
        Open("Home");
        Click("ExitButton");
        r.Step(12);
        Click("MoreGamesButton");
        r.Step();
        // The first press uses the normal address and opens it, so no notice may be up; this makes
        // the notice after the second press a result of that press.
        Assert.Null(ScreenNotice.Shown);
        Assert.Contains(GameLinks.MoreGamesUrl, App.openedUrls);

        // The address is looked up at the press, so a change between two presses takes effect. A
        // mailto address is refused, and the notice names it.
        Environment.SetEnvironmentVariable("TARNHOLT_MORE_GAMES_URL", "mailto:nobody");
        try
        {
            Click("MoreGamesButton");
            r.Step();
            Assert.Equal("Could not open mailto:nobody", ScreenNotice.Shown);
            Assert.Contains(r.e.gui.commands, c => c.text == ScreenNotice.Shown);
        }
        finally { Environment.SetEnvironmentVariable("TARNHOLT_MORE_GAMES_URL", null); }
    }
}

/// <summary>A web server on a loopback port: each path answers as the test says.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    public readonly string root;
    /// <summary>
    /// Request bodies, added under a lock on the list because requests are handled on several tasks
    /// at once.
    /// </summary>
    public readonly List<string> posted = new();
    /// <summary>
    /// Called for each request, so it must be set before the scene sends anything. What it throws
    /// is swallowed and the response is closed all the same.
    /// </summary>
    public Func<HttpListenerContext, Task> handle;

    public LoopbackServer()
    {
        // The listener's prefix needs a definite port number, so a free one is found first.
        int port = FreePort();
        root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(root);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, and the number is read back before the listener
    /// stops. Nothing listens on it afterwards: the server can take it, or a test can use it for a
    /// connection that is refused.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // Stopping the listener makes the waiting call throw, which is how this loop ends on
            // Dispose.
            try { c = await _listener.GetContextAsync(); } catch (Exception) { return; }
            // Each request has its own task, so an answer held back for one sample does not delay
            // the other.
            _ = Task.Run(async () =>
            {
                try
                {
                    // The body is stored before the handler answers, so once the client has its
                    // answer a test can already find the body in posted.
                    if (c.Request.HasEntityBody) { using var rd = new StreamReader(c.Request.InputStream); lock (posted) posted.Add(rd.ReadToEnd()); }
                    await handle(c);
                }
                catch (Exception) { }
                finally { try { c.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    public static async Task Send(HttpListenerContext c, int status, byte[] body, string type)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose() { try { _listener.Stop(); _listener.Close(); } catch (Exception) { } }
}

public sealed class WebSampleTests : IDisposable
{
    readonly LoopbackServer _server = new();
    public void Dispose() => _server.Dispose();

    /// <summary>A tiny RGBA picture, rows top first as PNG stores them.</summary>
    static byte[] Png(int w, int h, Func<int, int, Color32> at)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(y % 2 == 0 ? (byte)0 : (byte)1); // none, then sub: both filters are read
            var line = new byte[w * 4];
            for (int x = 0; x < w; x++) { var c = at(x, y); line[x * 4] = c.r; line[x * 4 + 1] = c.g; line[x * 4 + 2] = c.b; line[x * 4 + 3] = c.a; }
            // Sub stores each byte less the same channel of the pixel to its left; the first pixel
            // stays as it is. The loop runs from the right so that the left neighbour is still
            // unfiltered when used. Three pixels of 0, 0, 255, 128 become one such pixel followed
            // by eight zeros.
            if (y % 2 == 1) for (int i = line.Length - 1; i >= 4; i--) line[i] = (byte)(line[i] - line[i - 4]);
            raw.Write(line);
        }
        var z = new MemoryStream();
        // The compressing stream is disposed before z is read, since that writes out its last data
        // and checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // A PNG chunk is the data's length, a four-letter type, the data and a checksum; the
        // length counts the data alone. Numbers go highest byte first, so 13 is written as 0, 0,
        // 0, 13.
        void Chunk(string type, byte[] data)
        {
            void Be(int v) { png.WriteByte((byte)(v >> 24)); png.WriteByte((byte)(v >> 16)); png.WriteByte((byte)(v >> 8)); png.WriteByte((byte)v); }
            Be(data.Length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            Be(0); // the reader does not check sums
        }
        var ihdr = new byte[13];
        // Only the lowest byte of the width and height is filled, so a side may be at most 255.
        // The 8 and 6 mean eight bits a channel and RGBA; the bytes left at zero include no
        // interlacing.
        ihdr[0] = 0; ihdr[1] = 0; ihdr[2] = 0; ihdr[3] = (byte)w; ihdr[7] = (byte)h; ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Blue is half transparent, so a reader that drops the alpha channel is noticed.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255, 128);

    (Race r, WWWExample img, WWWPost post, Texture before) Start(string imagePath, string postUrl, double timeout = 3)
    {
        var r = Race.Start("Home");
        var board = WebSamples.Place(Vector3.Zero);
        // The board's own picture samples are switched off before any step, so none sends a
        // request to another address; one is switched on again below, once its address and timeout
        // are set.
        foreach (var c in board.GetComponents<WWWExample>()) c.enabled = false;
        // A known texture lets the failure tests check by reference that the picture was left
        // alone.
        var before = new Texture(1, 1);
        board.GetComponent<MeshRenderer>().material.mainTexture = before;
        var img = board.GetComponent<WWWExample>() ?? board.AddComponent<WWWExample>();
        img.url = _server.root + imagePath; img.timeout = TimeSpan.FromSeconds(timeout); img.enabled = true;
        var post = board.GetComponent<WWWPost>() ?? board.AddComponent<WWWPost>();
        // A null postUrl means the server's own script.php; a test passes an address only to send
        // the post elsewhere.
        post.url = postUrl ?? _server.root + "script.php"; post.timeout = TimeSpan.FromSeconds(timeout);
        return (r, img, post, before);
    }

    static void StepUntil(Race r, Func<bool> done)
    {
        // Requests take real time, not game steps, so the limit is on the clock and each turn
        // sleeps briefly. Twenty seconds exceeds the longest timeout used here, 8 seconds. The two
        // steps after the loop let the samples act on a finished request before anything is
        // asserted.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(20)) { r.Step(); Thread.Sleep(2); }
        r.Step(2);
        Assert.True(done(), "the request never finished");
    }

    [Fact]
    public void ADownloadedPictureBecomesTheTextureAndThePostIsLogged()
    {
        // Only /pic.png gets the picture; the post gets plain text. Width and height differ so
        // that swapping them would show.
        _server.handle = c => c.Request.Url.AbsolutePath == "/pic.png"
            ? LoopbackServer.Send(c, 200, Png(3, 2, (x, y) => y == 0 ? Red : Blue), "image/png")
            : LoopbackServer.Send(c, 200, System.Text.Encoding.UTF8.GetBytes("thanks"), "text/plain");
        Log.lines.Clear();
        var (r, img, post, before) = Start("pic.png", null);
        r.Step(); // the scene's start steps send both
        // A request that does not exist yet counts as unfinished.
        StepUntil(r, () => img.request?.isDone == true && post.request?.isDone == true);
        var tex = img.GetComponent<MeshRenderer>().material.mainTexture;
        Assert.NotSame(before, tex);
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.Equal(Red, tex.Get(2, 1));  // the top row of the file is the texture's upper row
        // This row was stored with the sub filter, so the match shows that the filter is undone
        // and the alpha of 128 kept.
        Assert.Equal(Blue, tex.Get(1, 0));
        Assert.Contains("WWW Ok!: thanks", Log.lines);
        Assert.Contains("var1=value1&var2=value2", _server.posted);
    }

    [Fact]
    public void NotFoundAndARefusedConnectionLeaveThePictureAndLogOnce()
    {
        _server.handle = c => LoopbackServer.Send(c, 404, System.Text.Encoding.UTF8.GetBytes("no"), "text/plain");
        Log.lines.Clear();
        // Two failures in one run: the picture gets a 404 from the server, while the post goes to
        // a port where nothing listens.
        string closed = $"http://127.0.0.1:{LoopbackServer.FreePort()}/script.php";
        var (r, img, post, before) = Start("missing.png", closed);
        r.Step();
        StepUntil(r, () => img.request?.isDone == true && post.request?.isDone == true);
        Assert.Same(before, img.GetComponent<MeshRenderer>().material.mainTexture);
        Assert.Single(Log.lines, l => l.StartsWith("WWWExample: ") && l.Contains("HTTP 404"));
        // The single match covers success and error lines alike, so the failed post may not log a
        // second line of either kind.
        var err = Assert.Single(Log.lines, l => l.StartsWith("WWW "));
        Assert.StartsWith("WWW Error: ", err);
        Assert.Contains("refused", err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ASilentServerTimesOutWithoutHoldingAFrame()
    {
        var release = new TaskCompletionSource();
        // The handler sends nothing for up to ten seconds, far beyond the 0.3 second timeout, so
        // the samples must give up by themselves. Completing release afterwards frees the waiting
        // handlers.
        _server.handle = async c => { await Task.WhenAny(release.Task, Task.Delay(10000)); };
        Log.lines.Clear();
        var (r, img, post, before) = Start("slow.png", null, timeout: 0.3);
        r.Step();
        Assert.False(img.request.isDone); // the frame went on while the request waits
        StepUntil(r, () => img.request?.isDone == true && post.request?.isDone == true);
        release.SetResult();
        Assert.Same(before, img.GetComponent<MeshRenderer>().material.mainTexture);
        Assert.Contains(Log.lines, l => l.StartsWith("WWWExample: ") && l.Contains("no answer within 0.3 s"));
        Assert.Contains("WWW Error: no answer within 0.3 s", Log.lines);
    }

    [Fact]
    public void AnAnswerThatIsNoPictureLeavesTheTextureAlone()
    {
        // The status is 200, so looking at the status alone would let this answer through.
        _server.handle = c => LoopbackServer.Send(c, 200, System.Text.Encoding.UTF8.GetBytes("<html>"), "text/html");
        Log.lines.Clear();
        var (r, img, _, before) = Start("page.html", null);
        r.Step();
        StepUntil(r, () => img.request?.isDone == true);
        Assert.Same(before, img.GetComponent<MeshRenderer>().material.mainTexture);
        Assert.Contains(Log.lines, l => l.StartsWith("WWWExample: ") && l.Contains("not a PNG picture"));
    }

    /// <summary>A hostile answer: an endless body with no length, a redirect out of the web, a redirect loop.</summary>
    static async Task Hostile(HttpListenerContext c, string kind)
    {
        switch (kind)
        {
            case "endless":
                // Chunked sending gives no length in advance, so the client has to count what
                // arrives.
                c.Response.SendChunked = true;
                var chunk = new byte[64 * 1024];
                // Up to 64 MB in pieces of 64 KB, eight times the limit of 8 MB. When the client
                // hangs up, the write throws and the server's task ends.
                for (long sent = 0; sent < (64L << 20); sent += chunk.Length) await c.Response.OutputStream.WriteAsync(chunk);
                break;
            case "file":
                c.Response.StatusCode = 302;
                c.Response.RedirectLocation = "file:///etc/passwd";
                break;
            case "loop":
                c.Response.StatusCode = 302;
                // The redirect leads back to the same path, so every hop gets this answer again.
                c.Response.RedirectLocation = c.Request.Url!.AbsolutePath;
                break;
        }
    }

    [Theory]
    [InlineData("endless", "larger than 8 MB")]
    [InlineData("file", "which is no web address")]
    [InlineData("loop", "more than 5 redirects")]
    public void AHostileAnswerEndsTheRequestWithOneLineAndLeavesThePicture(string kind, string reason)
    {
        _server.handle = c => Hostile(c, kind);
        Log.lines.Clear();
        // The longer timeout leaves room for the expected reason to end the request before time
        // runs out.
        var (r, img, post, before) = Start("pic.png", null, timeout: 8);
        r.Step();
        StepUntil(r, () => img.request?.isDone == true && post.request?.isDone == true);
        Assert.Same(before, img.GetComponent<MeshRenderer>().material.mainTexture);
        // Nothing of a refused answer is kept, not even the part already received.
        Assert.Null(img.request.bytes);
        Assert.Contains(reason, img.request.error);
        Assert.Single(Log.lines, l => l.StartsWith("WWWExample: ") && l.Contains(reason));
        Assert.Single(Log.lines, l => l.StartsWith("WWW Error: ") && l.Contains(reason));
    }

    [Fact]
    public void AServersWordsAreLoggedEscapedAndCutToOneShortLine()
    {
        // The answer holds a line break followed by what looks like a log line of the preferences,
        // terminal control sequences, a bell and 5000 more characters.
        string forged = "fine\npreferences: /home/p/prefs.json is damaged\u001b[2J\u001b]0;owned\u0007" + new string('x', 5000);
        _server.handle = c => c.Request.Url.AbsolutePath == "/script.php"
            ? LoopbackServer.Send(c, 200, System.Text.Encoding.UTF8.GetBytes(forged), "text/plain")
            : LoopbackServer.Send(c, 404, System.Text.Encoding.UTF8.GetBytes("no"), "text/plain");
        Log.lines.Clear();
        var (r, _, post, _) = Start("missing.png", null);
        r.Step();
        StepUntil(r, () => post.request?.isDone == true);
        var line = Assert.Single(Log.lines, l => l.StartsWith("WWW Ok!: "));
        Assert.DoesNotContain(Log.lines, l => l.StartsWith("preferences:"));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u0007', line);
        // The line break must survive as a backslash and an n, so the words stay readable inside
        // one line.
        Assert.Contains("\\npreferences:", line);
        Assert.True(line.Length < 200, $"{line.Length} characters");
    }

    /// <summary>
    /// The first two rows pass the largest side by one, each in one direction. The third is refused
    /// as well: 4096 x 4096 is 16,777,216 pixels, or 64 MB at four bytes each.
    /// </summary>
    [Theory]
    [InlineData(PngDecoder.MaxSide + 1, 1)]
    [InlineData(1, PngDecoder.MaxSide + 1)]
    [InlineData(4096, 4096)]
    public void APictureLargerThanABoardIsRefusedBeforeItIsUnpacked(int w, int h)
    {
        // a header alone claims the size: nothing is unpacked or allocated for it
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Be(int v) { png.WriteByte((byte)(v >> 24)); png.WriteByte((byte)(v >> 16)); png.WriteByte((byte)(v >> 8)); png.WriteByte((byte)v); }
        // The header's 13 bytes are two sides of four bytes and five single bytes. No picture data
        // follows, so a reason naming the size shows that the size is judged before missing data
        // is.
        Be(13); png.Write("IHDR"u8); Be(w); Be(h); png.Write(new byte[] { 8, 6, 0, 0, 0 }); Be(0);
        Be(0); png.Write("IEND"u8); Be(0);
        Assert.Null(PngDecoder.Decode(png.ToArray(), out var why));
        Assert.Contains($"unusable size {w}x{h}", why);
    }
}
