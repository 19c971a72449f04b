namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// The game reads keys, never typed text, yet the window library opens an X input method, and
/// libX11 parses the locale's whole compose table for it (half a megabyte of text, read twice:
/// about 45 ms of the window's opening). Pointing the compose file at an empty one skips that.
/// Key presses do not go through the table, so they arrive as before.
/// </summary>
internal static class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Before the window opens, while no thread of ours reads the environment. It goes into
    /// the process's own environment, which libX11 reads and .NET's setter does not reach; programs
    /// the game starts (a link's browser) get .NET's copy, taken as the process started, so they
    /// keep the user's table.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/null")) return;
        NativeEnvironment.Set(Variable, "/dev/null", overwrite: true);
    }
}
