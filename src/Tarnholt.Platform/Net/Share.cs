// The share sheet interface and the desktop's clipboard share.
namespace Tarnholt.Platform;

/// <summary>What to share: a subject, a text and a link; the callback gets the result's name and the
/// identifier of the application that took it.</summary>
public sealed class ShareRequest
{
    public string subject, text, link;
    public Action<string, string> onResult;
}

/// <summary>The system's share sheet.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request);
}

/// <summary>The desktop has no share sheet: the text and the link go to the clipboard.</summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public const string Copied = "Copied", Failed = "Failed", AppId = "clipboard";

    public void Open(ShareRequest r)
    {
        string text = string.IsNullOrEmpty(r.link) ? r.text : $"{r.text} {r.link}";
        bool ok = App.clipboard?.SetText(text) ?? false;
        r.onResult?.Invoke(ok ? Copied : Failed, AppId);
    }
}
