using System.Text;

namespace LittleBaker.Platform.Content;

/// <summary>
/// The exact bytes of art files that passed <see cref="SvgCheck"/>, kept by the build's bake so a
/// start need not parse every SVG again: a file whose bytes are the same as the ones checked gets
/// the same answer, and any other (edited by even a byte) is checked as before. Kept only for the
/// build of the checker that wrote it, so a changed rule is never skipped.
/// </summary>
public sealed class CheckedArt
{
    private const string Magic = "LittleBaker checked art ";
    private readonly Dictionary<string, byte[]> files;

    private CheckedArt(Dictionary<string, byte[]> files) => this.files = files;

    public int Count => files.Count;

    // A new build of the checker makes a new module id, so a memo of an older checker does not count.
    private static string Checker => typeof(SvgCheck).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Whether these bytes are exactly the ones checked under this name.</summary>
    public bool Holds(string name, ReadOnlySpan<byte> bytes) =>
        files.TryGetValue(name, out var kept) && bytes.SequenceEqual(kept);

    /// <summary>The memo at <paramref name="path"/>, or null when there is none, it was written by
    /// another build of the checker, or it cannot be read whole.</summary>
    public static CheckedArt? Load(string path)
    {
        try
        {
            using var stream = new BufferedStream(File.OpenRead(path), 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (reader.ReadString() != Magic + Checker) return null;
            int count = reader.ReadInt32();
            if (count < 0) return null;
            var files = new Dictionary<string, byte[]>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                int length = reader.ReadInt32();
                if (length < 0 || length > ContentFile.DefaultCap) return null;
                var bytes = reader.ReadBytes(length);
                if (bytes.Length != length) return null;
                files[name] = bytes;
            }
            return new CheckedArt(files);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes the files <paramref name="art"/> has checked and passed, as it read them.</summary>
    public static void Write(string path, ArtFiles art)
    {
        var passed = art.Passed().OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        var temporary = path + ".new";
        using (var stream = File.Create(temporary))
        using (var writer = new BinaryWriter(stream, Encoding.UTF8))
        {
            writer.Write(Magic + Checker);
            writer.Write(passed.Count);
            foreach (var (name, bytes) in passed)
            {
                writer.Write(name);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }
}
