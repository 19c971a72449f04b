using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace LittleBaker.Platform.Content;

/// <summary>
/// The art a screen names, looked at when the content loads, so that the same rules hold whether
/// pictures are drawn from the SVG at run time or made beforehand: a name is a plain file name in
/// content/art, the file (after every link is followed) lies inside the content folder, and it is
/// a self-contained SVG (<see cref="SvgCheck"/>). Each name is looked at once.
/// </summary>
public sealed class ArtFiles
{
    private static readonly ConcurrentDictionary<string, ArtFiles> shared = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (long Stamp, string? Problem)> problems = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> passed = new(StringComparer.Ordinal);
    private readonly Lazy<string> realRoot;

    /// <summary>One per art folder in a process: every engine made over it shares the looks.</summary>
    public static ArtFiles For(string contentRoot) => ForArt(Path.Combine(contentRoot, "art"));

    /// <summary>For an art folder; the folder above it is the content folder that files must stay in.</summary>
    public static ArtFiles ForArt(string artDirectory) =>
        shared.GetOrAdd(Path.GetFullPath(artDirectory).TrimEnd('/'), dir => new ArtFiles(dir));

    private ArtFiles(string artDirectory)
    {
        ArtDirectory = artDirectory;
        var root = Path.GetDirectoryName(artDirectory) ?? artDirectory;
        realRoot = new Lazy<string>(() => RealPath(root) ?? root);
    }

    public string ArtDirectory { get; }

    /// <summary>Files already checked by the bake, byte for byte; set before the content loads.</summary>
    public CheckedArt? Checked { get; set; }

    /// <summary>Keep the bytes of every file that passes, for <see cref="Passed"/> (the bake).</summary>
    public bool KeepPassed { get; set; }

    /// <summary>The files that passed since <see cref="KeepPassed"/> was set, as they were read.</summary>
    public IEnumerable<(string Name, byte[] Bytes)> Passed() => passed.Select(p => (p.Key, p.Value));

    public string PathOf(string name) => Path.Combine(ArtDirectory, name + ".svg");

    /// <summary>Null when the art may be used, else why not, in words, naming the file.</summary>
    public string? Problem(string name) => Reason(name) switch
    {
        null => null,
        var r when !IsPlainName(name) || r.StartsWith("unknown art", StringComparison.Ordinal) => r,
        var r => $"content/art/{name}.svg: {r}",
    };

    /// <summary>Null when the art may be used, else why not, without the file's name.</summary>
    public string? Reason(string name)
    {
        // A file changed since it was looked at is looked at again.
        long stamp = IsPlainName(name) ? Stamp(PathOf(name)) : 0;
        if (problems.TryGetValue(name, out var known) && known.Stamp == stamp) return known.Problem;
        var problem = Look(name);
        problems[name] = (stamp, problem);
        return problem;
    }

    private static long Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.LastWriteTimeUtc.Ticks ^ (info.Length << 1) : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -2;
        }
    }

    /// <summary>Whether a plain name: no folder, no "..", no absolute path.</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name is not ("." or "..") && !Path.IsPathRooted(name);

    private string? Look(string name)
    {
        if (!IsPlainName(name)) return $"art \"{name}\" must be a plain name of a file in content/art (no folders, no \"..\")";
        var path = PathOf(name);
        var kind = ContentFile.KindOf(path, out _);
        if (kind == "does not exist") return $"unknown art \"{name}\" (no content/art/{name}.svg)";
        if (kind != null) return kind;
        if (!Inside(path, out var real)) return $"leads outside the content folder (to {real})";
        try
        {
            var bytes = ContentFile.Read(path);
            if (Checked?.Holds(name, bytes) == true) return null;
            var problem = SvgCheck.Problem(ContentFile.Utf8Text(bytes));
            if (problem == null && KeepPassed) passed[name] = bytes;
            return problem;
        }
        catch (ContentFileException ex)
        {
            return ex.Reason;
        }
        catch (InvalidTextException ex)
        {
            return $"line {ex.Line}, column {ex.Column}: {ex.Problem}";
        }
    }

    /// <summary>Whether the file, with every link on the way followed, is inside the content folder.</summary>
    public bool Inside(string path, out string real)
    {
        real = RealPath(path) ?? Path.GetFullPath(path);
        var root = realRoot.Value;
        return real.StartsWith(root.EndsWith('/') ? root : root + "/", StringComparison.Ordinal);
    }

    /// <summary>The path with every link followed and every "." and ".." gone, or null if it does not exist.</summary>
    public static string? RealPath(string path)
    {
        string? Plain() => File.Exists(path) || Directory.Exists(path) ? Path.GetFullPath(path) : null;
        if (!OperatingSystem.IsLinux()) return Plain();
        nint p;
        try
        {
            p = realpath(path, 0);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return Plain();
        }
        if (p == 0) return null;
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            free(p);
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

    [DllImport("libc.so.6")]
    private static extern void free(nint p);
}
