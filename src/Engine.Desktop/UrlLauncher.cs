using System.Diagnostics;

namespace Racing.Engine.Desktop;

/// <summary>Opens web addresses in the user's browser. No shell is involved: the address is one argument.</summary>
public static class UrlLauncher
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Only http and https addresses are opened, not '{url}'.", nameof(url));
        var psi = StartInfo(uri.AbsoluteUri);
        using var process = Process.Start(psi);
    }

    /// <summary>How the address is handed to the system's opener on this platform.</summary>
    public static ProcessStartInfo StartInfo(string absoluteUrl)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(absoluteUrl) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(absoluteUrl);
        return psi;
    }
}
