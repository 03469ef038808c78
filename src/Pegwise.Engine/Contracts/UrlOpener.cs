namespace Pegwise.Engine.Contracts;

/// <summary>Opens web addresses in the browser through the host; only http and https addresses are opened.</summary>
public static class UrlOpener
{
    /// <summary>What the host does with an accepted address (the desktop starts the browser).</summary>
    public static Action<string>? Handler { get => EngineContext.Current.UrlHandler; set => EngineContext.Current.UrlHandler = value; }

    /// <summary>Opens <paramref name="url"/>; false (and an error in the log) for anything but an absolute http or https address.</summary>
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        var handler = Handler;
        if (handler is null)
        {
            Log.Info($"Would open {url}");
            return true;
        }
        try
        {
            handler(url!);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }
}
