using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// Opens links from the game. Only absolute http and https addresses are let through: a link from
/// content must never be able to start a program or open a local file, so anything else is refused
/// with a warning.
/// </summary>
public static class UrlOpener
{
    /// <summary>True when the address was handed to the host's <see cref="IUrlLauncher"/>.</summary>
    public static bool Open(string? url)
    {
        var checkedUrl = Check(url);
        if (checkedUrl is null)
        {
            Log.Warning("Refused to open \"{0}\": only http and https links can be opened", url ?? "");
            return false;
        }
        var host = GameHost.RequireCurrent();
        var launcher = host.GetService<IUrlLauncher>();
        if (launcher is null)
        {
            launcher = new RecordingUrlLauncher();
            host.SetService(launcher);
        }
        try
        {
            launcher.Launch(checkedUrl);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("Could not open {0}: {1}", checkedUrl.AbsoluteUri, ex.Message);
            return false;
        }
    }

    /// <summary>The address as an absolute http(s) URI with a host, or null.</summary>
    public static Uri? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        string trimmed = url.Trim();
        foreach (char ch in trimmed) if (char.IsControl(ch)) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }
}
