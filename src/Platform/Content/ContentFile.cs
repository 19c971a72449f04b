using System.Runtime.InteropServices;

namespace LittleBaker.Platform.Content;

/// <summary>
/// Reads the game's own files (screens, art, scripts, fonts). Only a regular file is opened: a
/// pipe would wait for a writer for ever and a device such as /dev/zero never ends. A file above
/// the cap is refused before it is read, so a stray huge file is named instead of exhausting memory.
/// </summary>
public static class ContentFile
{
    /// <summary>The usual cap: the largest file the game ships is under 100 KB.</summary>
    public const long DefaultCap = 8L << 20;

    /// <exception cref="ContentFileException">Not a regular file, larger than the cap, or unreadable.</exception>
    public static byte[] Read(string path, long cap = DefaultCap)
    {
        var kind = KindOf(path, out long size);
        if (kind != null) throw new ContentFileException(path, kind);
        if (size > cap) throw new ContentFileException(path, $"is {Megabytes(size)}, larger than the {Megabytes(cap)} a file may be");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // The file may have grown since it was looked at; read no further than the cap.
            var buffer = new byte[Math.Min(size, cap) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > cap) throw new ContentFileException(path, $"is larger than the {Megabytes(cap)} a file may be");
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception ex) when (ex is IOException and not ContentFileException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, "cannot be read: " + ex.Message);
        }
    }

    /// <summary>Null for a readable regular file (with its size), else what the path is, in words.</summary>
    public static string? KindOf(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path)) return "is a folder, not a file";
        // A link whose target is gone still "exists" as a file name.
        if (!File.Exists(path) || new FileInfo(path) is { LinkTarget: not null } link && link.ResolveLinkTarget(true) is not { Exists: true })
            return new FileInfo(path).LinkTarget != null ? "is a link to nothing" : "does not exist";
        if (OperatingSystem.IsLinux())
        {
            if (!Stat(path, out int mode, out size)) return "cannot be looked at";
            return (mode & 0xF000) switch
            {
                0x8000 => null,
                0x1000 => "is a pipe, not a regular file",
                0x2000 or 0x6000 => "is a device, not a regular file",
                0xC000 => "is a socket, not a regular file",
                _ => "is not a regular file",
            };
        }
        size = new FileInfo(path).Length;
        return null;
    }

    /// <summary>The text of a UTF-8 file (a leading byte-order mark is dropped).</summary>
    /// <exception cref="InvalidTextException">The first byte that is not UTF-8, with its place.</exception>
    public static string Utf8Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        int line = 1, column = 1;
        var rest = span;
        while (!rest.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf8(rest, out var rune, out int used) != System.Buffers.OperationStatus.Done)
                throw new InvalidTextException(line, column, rest[0]);
            if (rune.Value == '\n') { line++; column = 1; }
            else column++;
            rest = rest[used..];
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>Whether two paths name one file, through links and other spellings of the path.</summary>
    public static bool SameFile(string a, string b)
    {
        if (OperatingSystem.IsLinux() && Identity(a) is { } x && Identity(b) is { } y) return x == y;
        return string.Equals(Resolved(a), Resolved(b), StringComparison.Ordinal);
    }

    private static string Resolved(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return new FileInfo(full).ResolveLinkTarget(true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    private static (ulong Device, ulong Inode)? Identity(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (statx(CurrentFolder, path, 0, 0x100, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        var b = buffer.AsSpan();
        ulong device = (ulong)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[136..]) << 32
            | System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[140..]);
        return (device, System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[32..]));
    }

    private static string Megabytes(long bytes) =>
        bytes >= 1L << 20 ? $"{bytes / (double)(1L << 20):0.#} MB" : $"{bytes} bytes";

    private const int CurrentFolder = -100;
    private const uint WantTypeAndSize = 0x1 | 0x200;

    // statx's record is laid out alike on every Linux architecture: mode at byte 28, size at 40.
    private static bool Stat(string path, out int mode, out long size)
    {
        var buffer = new byte[256];
        mode = 0;
        size = 0;
        try
        {
            if (statx(CurrentFolder, path, 0, WantTypeAndSize, buffer) != 0) return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: the size still guards the read.
            mode = 0x8000;
            size = new FileInfo(path).Length;
            return true;
        }
        mode = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
        size = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(40));
        return true;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}

/// <summary>Text that is not UTF-8: the 1-based line and column of the first bad byte.</summary>
public sealed class InvalidTextException(int line, int column, byte value)
    : FormatException($"line {line}, column {column}: byte 0x{value:X2} is not UTF-8 text")
{
    public int Line { get; } = line;
    public int Column { get; } = column;
    public byte Value { get; } = value;
    public string Problem => $"byte 0x{Value:X2} is not UTF-8 text";
}

/// <summary>A game file that cannot be used as one, with the path and the reason in words.</summary>
public sealed class ContentFileException(string path, string reason) : IOException($"{path}: {reason}")
{
    public string Path { get; } = path;
    public string Reason { get; } = reason;
}
