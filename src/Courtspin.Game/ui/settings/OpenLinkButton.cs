using Courtspin.Engine;

namespace UITemplate.Scripts.Setting;

/// <summary>
/// A button that opens a fixed web address in the system browser. Only http and https
/// addresses are handed on: the address is authored data, and anything else (a file, a
/// program, a custom scheme) must never reach the operating system's opener.
/// </summary>
public sealed class OpenLinkButton : Component
{
    public string _link = "";
    [NonSerialized] private bool _wired;
    [NonSerialized] private ILinkOpener? _links;

    protected override void Awake()
    {
        if (_wired) return;
        var button = GetComponent<UIButton>();
        if (button == null) return;
        _wired = true;
        button.AddListener(OnClick);
    }

    private void OnClick() => Open();

    /// <summary>Opens the link; false when it is not an http(s) address or could not be opened.</summary>
    public bool Open()
    {
        if (!IsWebLink(_link))
        {
            DebugLog.LogWarning("OpenLinkButton: not an http(s) link: " + _link);
            return false;
        }
        // The opener gets the parsed, escaped form: nothing in it can read as a second argument.
        return (_links ??= Host.Services.Get<ILinkOpener>()).Open(new Uri(_link, UriKind.Absolute).AbsoluteUri);
    }

    public static bool IsWebLink(string? link)
        => !string.IsNullOrWhiteSpace(link)
           && link == link.Trim()
           && Uri.TryCreate(link, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}
