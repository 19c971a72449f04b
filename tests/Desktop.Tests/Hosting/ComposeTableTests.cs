using System.Diagnostics;
using System.Runtime.InteropServices;
using LittleBaker.Desktop.Hosting;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>The window skips the X compose table, and only the window: a browser the game opens
/// for a link must keep the user's own.</summary>
[Collection("Console")] // it changes the process's environment
public sealed partial class ComposeTableTests
{
    [Fact]
    public void Only_the_game_itself_goes_without_the_compose_table()
    {
        if (!OperatingSystem.IsLinux()) return;
        var users = Environment.GetEnvironmentVariable("XCOMPOSEFILE");

        ComposeTable.Skip();

        Assert.Equal("/dev/null", Marshal.PtrToStringUTF8(GetEnv("XCOMPOSEFILE")));
        var child = new ProcessStartInfo("/bin/sh", ["-c", "printf %s \"${XCOMPOSEFILE-unset}\""]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(child)!;
        var seen = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(users ?? "unset", seen);
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
