using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Platform.Web;

/// <summary>
/// Opens accepted addresses with the system's opener ("xdg-open", "open", or the URL handler on Windows): an https
/// page of a host of <see cref="DesktopWebSettings.AllowedHosts"/>, or "mailto:" an address of
/// <see cref="DesktopWebSettings.AllowedMailAddresses"/>. The address goes to the opener process as one argument,
/// never through a shell; anything else is refused with a warning.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private const string Component = "[DesktopUrlOpener]";

    private readonly DesktopWebSettings _settings;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="settings">What is accepted.</param>
    /// <param name="start">Starts the opener process; by default a real process, which is not waited for.</param>
    public DesktopUrlOpener(DesktopWebSettings settings, Func<ProcessStartInfo, bool>? start = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _start = start ?? StartProcess;
    }

    public bool Open(string url)
    {
        if (Accept(url) is not { } address)
        {
            Log.Warning($"{Component} refused an address that is not on the allow-list");
            return false;
        }

        var info = OpenerFor(address);
        try
        {
            return _start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{Component} could not start \"{info.FileName}\": {e.Message}");
            return false;
        }
    }

    /// <summary>The address as handed to the opener, or null when it is not accepted.</summary>
    public string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            var ok = string.IsNullOrEmpty(uri.UserInfo) && uri.IsDefaultPort
                && _settings.AllowedHosts.Any(h => string.Equals(h, uri.IdnHost, StringComparison.OrdinalIgnoreCase));
            return ok ? uri.AbsoluteUri : null;
        }

        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            // "mailto:" + one address, then at most a query of its own.
            var rest = url["mailto:".Length..];
            var query = rest.IndexOf('?', StringComparison.Ordinal);
            var address = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
            var ok = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)
                && _settings.AllowedMailAddresses.Any(a => a.Length > 0 && string.Equals(a, address, StringComparison.OrdinalIgnoreCase));
            return ok ? url : null;
        }

        return null;
    }

    /// <summary>The opener process of this system for <paramref name="address"/>, the address its one argument.</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
