// The share button and the two web samples (a picture download and a form post).
using System.Numerics;
using System.Collections;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The share button: one share request per press, opened at the end of the frame, its result written
/// to the log. On the desktop the invitation goes to the clipboard and a short "Copied" toast shows.</summary>
public sealed class shareScript : Component
{
    public const string Subject = "Tarnholt", Text = "Hey, Play this amazing Game.";
    /// <summary>Seconds the toast stays.</summary>
    public const float ToastSeconds = 1.6f;
    float _toastLeft;
    string _toast;

    public void OnshareClick() => StartRoutine(Share());

    IEnumerator Share()
    {
        yield return null; // the end of this frame
        var sheet = App.shareSheet;
        if (sheet == null) { Log.Info("Share result: unavailable, selected app: none"); yield break; }
        sheet.Open(new ShareRequest
        {
            subject = Subject,
            text = Ghosts.ShareLine() is { } ghost ? Text + "\n" + ghost : Text,
            link = GameLinks.StoreUrl,
            onResult = (result, app) =>
            {
                Log.Info("Share result: " + result + ", selected app: " + app);
                if (app == ClipboardShareSheet.AppId) { _toast = result == ClipboardShareSheet.Copied ? "Copied" : "Could not copy"; _toastLeft = ToastSeconds; }
            },
        });
    }

    public string toast => _toastLeft > 0f ? _toast : null;

    public override void OnGui()
    {
        if (_toastLeft <= 0f) return;
        _toastLeft -= Time.deltaTime;
        float h = MathF.Max(30f, Screen.height * 0.055f), w = h * 5f;
        var (color, font) = (Gui.color, Gui.font);
        Gui.color = Color32.White; Gui.font = null;
        Gui.Box((Screen.width - w) / 2f, Screen.height * 0.8f, w, h, new Color32(20, 120, 60, 230), new Color32(14, 90, 44, 230), _toast, (int)(h * 0.5f));
        (Gui.color, Gui.font) = (color, font);
    }
}

/// <summary>Downloads a picture when its scene starts and shows it on the object's renderer. A failed or
/// unreadable download leaves the picture as it was, with one log line.</summary>
public sealed class WWWExample : Component
{
    public string url;
    public TimeSpan timeout = GameLinks.SampleTimeout;
    public WebRequest request;

    public override void OnStart() { if (!string.IsNullOrEmpty(url)) StartRoutine(Download()); }

    IEnumerator Download()
    {
        var r = request = Web.Get(url, timeout);
        yield return new WaitUntilTrue(() => r.isDone);
        if (r.error != null) { Log.Info($"WWWExample: {Log.Outside(url)}: {Log.Outside(r.error)}; the picture stays as it was"); yield break; }
        var tex = PngDecoder.Decode(r.bytes, out string why);
        if (tex == null) { Log.Info($"WWWExample: {Log.Outside(url)}: {why}; the picture stays as it was"); yield break; }
        var mr = GetComponent<MeshRenderer>();
        if (mr == null) yield break;
        mr.Instanced().mainTexture = tex;
    }
}

/// <summary>Posts a small form when its scene starts and logs the outcome.</summary>
public sealed class WWWPost : Component
{
    public string url;
    public TimeSpan timeout = GameLinks.SampleTimeout;
    public WebRequest request;

    public override void OnStart() { if (!string.IsNullOrEmpty(url)) StartRoutine(Post()); }

    IEnumerator Post()
    {
        var r = request = Web.PostForm(url, new Dictionary<string, string> { ["var1"] = "value1", ["var2"] = "value2" }, timeout);
        yield return new WaitUntilTrue(() => r.isDone);
        // the server's words are escaped and cut to one short line: they never forge a log line or reach the terminal raw
        if (r.error != null) Log.Info("WWW Error: " + Log.Outside(r.error));
        else Log.Info("WWW Ok!: " + Log.Outside(r.text));
    }
}

/// <summary>Where the two web samples live: a small picture board in the riders scene, below its stage, which no
/// page waits on. Headless runs leave them out unless their addresses were given.</summary>
public static class WebSamples
{
    public static GameObject Place(Vector3 at)
    {
        var go = new GameObject("WebSampleBoard");
        go.transform.position = at;
        var b = new MeshBuilder("WebSampleBoard");
        b.Quad(Vector3.Zero, -Vector3.UnitZ, new Vector2(1.6f, 0.9f));
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = b.Build();
        mr.material = new Material { name = "WebSampleBoard", unlit = true };
        if (GameLinks.SamplesRun("TARNHOLT_SAMPLE_IMAGE_URL")) go.AddComponent<WWWExample>().url = GameLinks.SampleImageUrl;
        if (GameLinks.SamplesRun("TARNHOLT_SAMPLE_POST_URL")) go.AddComponent<WWWPost>().url = GameLinks.SamplePostUrl;
        return go;
    }
}
