using System.Text;

namespace LittleBaker.Platform.Content;

/// <summary>
/// The exact bytes of art files that passed <see cref="SvgCheck"/>, kept by the build's bake so a
/// start need not parse every SVG again: a file whose bytes are the same as the ones checked gets
/// the same answer, and any other (edited by even a byte) is checked as before. Kept only for the
/// checker's code that wrote it, so a changed rule is never skipped.
/// </summary>
public sealed class CheckedArt
{
    private const string Magic = "LittleBaker checked art";
    private readonly Dictionary<string, byte[]> files;

    private CheckedArt(Dictionary<string, byte[]> files) => this.files = files;

    public int Count => files.Count;

    private static readonly Lazy<byte[]> checker = new(Checker);

    // The checker itself, as compiled: its code and attributes (the pattern of its regular
    // expression) and those of the text decoding before it. Any change to the rules changes these
    // bytes, so a memo written by other rules does not count; the same code in another build does.
    private static byte[] Checker()
    {
        var all = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        using var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes, Encoding.UTF8);
        foreach (var type in new[] { typeof(SvgCheck), typeof(ContentFile) }.SelectMany(t => t.GetNestedTypes(all).Prepend(t)))
        {
            writer.Write(type.FullName ?? type.Name);
            foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)).OrderBy(m => m.MetadataToken))
            {
                writer.Write(method.ToString() ?? "");
                writer.Write(method.GetMethodBody()?.GetILAsByteArray() ?? []);
                foreach (var attribute in method.GetCustomAttributesData()) writer.Write(attribute.ToString());
            }
        }
        writer.Flush();
        return bytes.ToArray();
    }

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
            if (reader.ReadString() != Magic) return null;
            int idLength = reader.ReadInt32();
            if (idLength != checker.Value.Length || !reader.ReadBytes(idLength).AsSpan().SequenceEqual(checker.Value)) return null;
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
            writer.Write(Magic);
            writer.Write(checker.Value.Length);
            writer.Write(checker.Value);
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
