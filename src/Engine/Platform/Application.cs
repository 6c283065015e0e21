namespace Racing.Engine.Platform;

/// <summary>Application-level services: opening a web address and quitting.</summary>
public sealed class Application
{
    readonly Log _log;
    readonly List<string> _openedUrls = new();

    internal Application(Log log) => _log = log;

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>The host decides how a web address is opened (a browser on the desktop).</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public void Quit()
    {
        if (!QuitRequested) _log.Info("Application quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens a web address; an empty one opens nothing.</summary>
    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        try
        {
            UrlOpener?.Invoke(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            _log.Warning($"Opening '{url}' failed: {e.Message}");
        }
    }
}
