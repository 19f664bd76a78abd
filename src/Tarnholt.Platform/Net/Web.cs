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

    static readonly HttpClient _client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static WebRequest Get(string url, TimeSpan? timeout = null) => Start(url, () => new HttpRequestMessage(HttpMethod.Get, url), timeout);

    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        var list = fields.ToList();
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) }, timeout);
    }

    static WebRequest Start(string url, Func<HttpRequestMessage> make, TimeSpan? timeout)
    {
        var r = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
        {
            r.Finish(0, null, $"not a web address: \"{url}\"");
            return r;
        }
        var limit = timeout ?? DefaultTimeout;
        r.task = Task.Run(() => Run(r, make, limit));
        return r;
    }

    static async Task Run(WebRequest r, Func<HttpRequestMessage> make, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            using var req = make();
            using var resp = await _client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)resp.StatusCode;
            if (resp.Content.Headers.ContentLength > MaxBytes) { r.Finish(status, null, $"the answer is larger than {MaxBytes >> 20} MB"); return; }
            var bytes = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (bytes.Length > MaxBytes) { r.Finish(status, null, $"the answer is larger than {MaxBytes >> 20} MB"); return; }
            r.Finish(status, bytes, resp.IsSuccessStatusCode ? null : $"HTTP {status} {resp.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            r.Finish(0, null, $"no answer within {limit.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            r.Finish(0, null, e.InnerException is System.Net.Sockets.SocketException se ? se.Message : e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            r.Finish(0, null, e.Message);
        }
    }
}
