using System.Diagnostics;
using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>Opens a web address outside the app.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}

/// <summary>
/// The desktop's browser: xdg-open (Linux), open (macOS) or explorer (Windows), started directly with
/// the address as its single argument, never through a command shell, so nothing in an address can
/// become a command.
/// </summary>
public sealed class SystemBrowser : ILinkOpener
{
    readonly Log _log;
    public SystemBrowser(Log log) { _log = log; }

    public void Open(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            _log.Info($"link opened in the browser: {address.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"the browser could not be started with {program}: {e.Message}");
        }
    }
}

public static class Links
{
    /// <summary>
    /// The address as a web link, or null: only absolute http and https addresses with a host name
    /// are opened; anything else (file:, javascript:, a bare word, an empty setting) is refused.
    /// </summary>
    public static Uri? WebAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }
}
