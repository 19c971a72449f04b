using System.Diagnostics;
using System.Runtime.InteropServices;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Links;

/// <summary>
/// Opens web addresses in the system's browser: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the
/// shell's default handler on Windows. The address always travels as one argument of an argument
/// list, never inside a shell command line, and only <c>http</c> and <c>https</c> addresses with a
/// host are opened at all.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, bool> launch;
    private readonly Action<string> report;

    /// <param name="launch">Starts the process (tests pass a recorder); returns whether it started.</param>
    /// <param name="report">Hears one line for each address refused or not opened.</param>
    public SystemLinkOpener(Func<ProcessStartInfo, bool>? launch = null, Action<string>? report = null)
    {
        this.launch = launch ?? Start;
        this.report = report ?? (_ => { });
    }

    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && url!.IndexOfAny(['\r', '\n', '\0']) < 0;

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            report($"link refused (only http and https addresses open): {url}");
            return;
        }
        try
        {
            if (!launch(CommandFor(url))) report($"link not opened: {url}");
        }
        catch (Exception ex)
        {
            report($"link not opened ({ex.Message}): {url}");
        }
    }

    /// <summary>The process that opens <paramref name="url"/> on this system.</summary>
    public static ProcessStartInfo CommandFor(string url)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var psi = new ProcessStartInfo
        {
            FileName = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool Start(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
