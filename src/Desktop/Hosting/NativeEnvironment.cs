using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// The process's own environment, the C library's, which the window and sound libraries read and
/// .NET's setter does not reach. Written only on the main thread before any other thread of ours
/// runs: setenv may move the environment while another thread reads it.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>False where it cannot be written (no C library of that name).</summary>
    public static bool Set(string name, string value, bool overwrite)
    {
        try
        {
            return SetEnv(name, value, overwrite ? 1 : 0) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The strings are marshalled by generated code compiled ahead with the game: a marshalling
    // stub made by the runtime cost a millisecond or two of the main thread before the window opened.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
