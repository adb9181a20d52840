using System.Diagnostics;

namespace Haunt.Engine;

/// <summary>Opens a web address in the player's browser (the publisher's store page).</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Asks the system to open the address; false when it is refused (not an absolute http or https
    /// address) or the system could not be asked. Never throws, never waits for the browser.
    /// </summary>
    bool Open(string url);
}

/// <summary>Which addresses the game may hand to the system: absolute http and https ones, nothing else.</summary>
public static class UrlPolicy
{
    /// <summary>
    /// True for an absolute http(s) address with a host. file:, javascript:, custom schemes, relative paths
    /// and anything with spaces or control characters are refused, so a data mistake can never run a program.
    /// </summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}

/// <summary>
/// Hands the address to xdg-open as its single argument, started directly (no shell), so nothing in the
/// address is ever interpreted as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log? _log;
    private readonly Func<ProcessStartInfo, bool> _launch;

    public DesktopUrlOpener(Log? log = null) : this(log, LaunchProcess) { }

    /// <summary>With a launcher of its own (tests look at what would be started).</summary>
    public DesktopUrlOpener(Log? log, Func<ProcessStartInfo, bool> launch)
    {
        _log = log;
        _launch = launch;
    }

    /// <summary>The program that opens addresses.</summary>
    public string program = "xdg-open";

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            _log?.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return _launch(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Warning($"could not open \"{uri.AbsoluteUri}\": {ex.Message}");
            return false;
        }
    }

    private static bool LaunchProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }
}

/// <summary>
/// For runs nobody watches (headless, random play): an address is checked and logged, never opened, so a run
/// that presses the store page's button does not start a browser on the machine.
/// </summary>
public sealed class UnattendedUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public UnattendedUrlOpener(Log log) => _log = log;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            _log.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        _log.Info($"not opening {uri.AbsoluteUri}: nobody is watching this run");
        return false;
    }
}

/// <summary>Test fake: records the addresses it accepted (the same rule as the desktop) and refused.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            _refused.Add(url);
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}
