/*
 * Tests the display check against a private Xvfb server and against displays that cannot be
 * opened. The main test leaves a mark in the server, lets the check connect, then closes its own
 * connection so the check's is the last one left. If the mark is still there afterwards, the
 * server did not reset. DisplayCheck holds its connection between calls, so each test ends with
 * Release.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using LittleBaker.Desktop.Hosting;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>The check before the window opens must not make the X server reset under the window
/// library: a server whose last client leaves resets, and the game crashed connecting into that.</summary>
public sealed partial class DisplayCheckTests
{
    private const string Xvfb = "/usr/bin/Xvfb";

    [Fact]
    public void The_server_is_not_left_without_a_client_until_the_window_is_open()
    {
        // On other systems, or without Xvfb installed, the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux() || !File.Exists(Xvfb)) return;
        using var server = Server.Start();
        nint mine = XOpenDisplay(server.Name);
        Assert.NotEqual(0, mine);
        // An atom made by a client lives until the server resets.
        Assert.NotEqual(0, XInternAtom(mine, "LITTLEBAKER_MARK", onlyIfExists: 0));
        // Waits until the server has handled the requests sent so far.
        XSync(mine, 0);

        // Null means the display could be opened; the check keeps that connection until Release.
        Assert.Null(DisplayCheck.Problem(server.Name));
        XCloseDisplay(mine); // now the check's connection is the server's only one
        // Gives the server time to notice the closed connection and reset, if it is going to;
        // looking at once could pass too soon.
        Thread.Sleep(300);

        nint again = XOpenDisplay(server.Name);
        Assert.NotEqual(0, again);
        try
        {
            // With onlyIfExists set to 1 the call creates nothing and returns 0 for an unknown
            // name, so a nonzero atom proves the mark survived.
            Assert.NotEqual(0, XInternAtom(again, "LITTLEBAKER_MARK", onlyIfExists: 1));
        }
        finally
        {
            DisplayCheck.Release();
            XCloseDisplay(again);
        }
    }

    /// <summary>
    /// Null and an empty name are both reported as not set, while a name with no server behind it
    /// is quoted in the message.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":5999", "the display :5999 cannot be opened")]
    public void A_display_that_cannot_be_reached_is_named(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DisplayCheck.Problem(display));
        DisplayCheck.Release();
    }

    private sealed class Server : IDisposable
    {
        private readonly Process process;

        private Server(Process process, string name) => (this.process, Name) = (process, name);

        public string Name { get; }

        /// <summary>
        /// With -displayfd 1 the server picks a free display and writes its number to standard
        /// output once it is ready. ReadLine therefore both waits for the start and yields the
        /// name: "7" becomes ":7".
        /// </summary>
        public static Server Start()
        {
            var info = new ProcessStartInfo(Xvfb, ["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            var p = Process.Start(info)!;
            // Standard error is read and thrown away, since a full pipe would block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(line), "Xvfb gave no display number");
            return new Server(p, ":" + line!.Trim());
        }

        public void Dispose()
        {
            // The server does not exit by itself, so it is killed and given up to five seconds to
            // go.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    /// <summary>
    /// Returns 0 when the display cannot be opened; any other value must be closed with
    /// XCloseDisplay.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
}
