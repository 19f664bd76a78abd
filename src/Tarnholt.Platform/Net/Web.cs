// HTTP GET and form POST that run off the frame, each with its own time limit.
using System.Net.Http;

namespace Tarnholt.Platform;

/// <summary>One web request under way: its fields are filled once <see cref="isDone"/> turns true (off the main
/// loop); a routine waits for it with <c>yield return new WaitUntilTrue(() => request.isDone)</c>.</summary>
public sealed class WebRequest
{
    public readonly string url;
    volatile bool _done;
    public bool isDone => _done;
    /// <summary>Why the request failed (no answer, a refused connection, an HTTP error status, a timeout), or null.</summary>
    public string error { get; private set; }
    /// <summary>The HTTP status (0 without an answer).</summary>
    public int status { get; private set; }
    public byte[] bytes { get; private set; }
    public string text => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    internal Task task;

    internal WebRequest(string url) { this.url = url; }

    internal void Finish(int status, byte[] bytes, string error)
    {
        this.status = status; this.bytes = bytes; this.error = error;
        _done = true;
    }
}

/// <summary>HTTP GET and form POST over one shared client, each with its own time limit. Nothing waits on the
/// main loop: the request runs on the thread pool and only its result fields are read from the frame.</summary>
public static class Web
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    /// <summary>Answers larger than this are refused (the samples fetch small pictures and short texts).</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>Redirects followed at most (http and https only).</summary>
    public const int MaxRedirects = 5;

    // redirects are followed here, not by the handler, so that only web addresses are followed and counted
    static readonly HttpClient _client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static WebRequest Get(string url, TimeSpan? timeout = null) => Start(url, HttpMethod.Get, null, timeout);

    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Start(url, HttpMethod.Post, fields.ToList(), timeout);

    static bool IsWeb(Uri u) => u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;

    static WebRequest Start(string url, HttpMethod method, List<KeyValuePair<string, string>> form, TimeSpan? timeout)
    {
        var r = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || !IsWeb(u))
        {
            r.Finish(0, null, $"not a web address: \"{Log.Outside(url)}\"");
            return r;
        }
        var limit = timeout ?? DefaultTimeout;
        r.task = Task.Run(() => Run(r, u, method, form, limit));
        return r;
    }

    static async Task Run(WebRequest r, Uri uri, HttpMethod method, List<KeyValuePair<string, string>> form, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var req = new HttpRequestMessage(method, uri);
                if (form != null && method == HttpMethod.Post) req.Content = new FormUrlEncodedContent(form);
                using var resp = await _client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)resp.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && resp.Headers.Location != null)
                {
                    if (hop >= MaxRedirects) { r.Finish(status, null, $"more than {MaxRedirects} redirects"); return; }
                    var next = resp.Headers.Location.IsAbsoluteUri ? resp.Headers.Location : new Uri(uri, resp.Headers.Location);
                    if (!IsWeb(next)) { r.Finish(status, null, $"a redirect to \"{Log.Outside(next.OriginalString)}\", which is no web address"); return; }
                    // as browsers do: a form posted to a moved page is asked for again, not posted again (307 and 308 keep it)
                    if (status is 301 or 302 or 303 && method == HttpMethod.Post) method = HttpMethod.Get;
                    uri = next;
                    continue;
                }
                if (resp.Content.Headers.ContentLength > MaxBytes) { r.Finish(status, null, $"the answer is larger than {MaxBytes >> 20} MB"); return; }
                var bytes = await ReadCapped(resp.Content, cts.Token).ConfigureAwait(false);
                if (bytes == null) { r.Finish(status, null, $"the answer is larger than {MaxBytes >> 20} MB"); return; }
                r.Finish(status, bytes, resp.IsSuccessStatusCode ? null : Log.Outside($"HTTP {status} {resp.ReasonPhrase}".TrimEnd()));
                return;
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            r.Finish(0, null, $"no answer within {limit.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            r.Finish(0, null, Log.Outside(e.InnerException is System.Net.Sockets.SocketException se ? se.Message : e.Message));
        }
        catch (Exception e)
        {
            // whatever a server sends, the request ends and says why
            r.Finish(0, null, Log.Outside(e.Message));
        }
    }

    /// <summary>The body, read as it streams in and given up at the limit (a server may send without end and
    /// without a length); null when it passes <see cref="MaxBytes"/>.</summary>
    static async Task<byte[]> ReadCapped(HttpContent content, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[64 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buf, token).ConfigureAwait(false);
            if (n <= 0) break;
            if (ms.Length + n > MaxBytes) return null;
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }
}
