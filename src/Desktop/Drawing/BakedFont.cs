using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The font's prepared glyphs and atlas (<see cref="GameFont.Prepare"/>), written by the
/// build's bake so that a start reads them instead of rendering them (about 100 ms of processor
/// time while the window opens). The bake holds a copy of the font file it came from and is used
/// only for a font file that is the same to the byte; any other is rendered as before.
/// </summary>
internal static unsafe class BakedFont
{
    public const string FileName = "font.bin";
    private const string Magic = "LittleBaker font atlas 1";

    public static string DefaultPath => Path.Combine(BakedArt.DefaultFolder, FileName);

    /// <summary>Renders the font at <paramref name="fontPath"/> and writes what was made.</summary>
    public static void Write(string fontPath, string bakePath)
    {
        var p = GameFont.Prepare(fontPath, bakePath: null);
        if (p.Problem != null) throw new IOException(p.Problem);
        try
        {
            var temporary = bakePath + ".new";
            using (var stream = File.Create(temporary))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                var font = File.ReadAllBytes(fontPath);
                writer.Write(font.Length);
                writer.Write(font);
                writer.Write(p.Count);
                for (int i = 0; i < p.Count; i++)
                {
                    var g = p.Glyphs[i];
                    writer.Write(g.Value);
                    writer.Write(g.OffsetX);
                    writer.Write(g.OffsetY);
                    writer.Write(g.AdvanceX);
                    var r = p.Recs[i];
                    writer.Write(r.X);
                    writer.Write(r.Y);
                    writer.Write(r.Width);
                    writer.Write(r.Height);
                }
                var a = p.Atlas;
                writer.Write(a.Width);
                writer.Write(a.Height);
                writer.Write(a.Mipmaps);
                writer.Write((int)a.Format);
                long size = DataSize(a);
                writer.Write(size);
                writer.Write(new ReadOnlySpan<byte>(a.Data, checked((int)size)));
            }
            File.Move(temporary, bakePath, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(p.Atlas);
            Raylib.UnloadFontData(p.Glyphs, p.Count);
            Raylib.MemFree(p.Recs);
        }
    }

    /// <summary>The bake at <paramref name="bakePath"/> if it was made from exactly <paramref name="font"/>,
    /// else null (no bake, another font, or a file not whole).</summary>
    public static GameFont.Prepared? Read(string bakePath, ReadOnlySpan<byte> font)
    {
        if (!File.Exists(bakePath)) return null;
        var result = new GameFont.Prepared();
        try
        {
            using var handle = File.OpenHandle(bakePath);
            long at = 0;
            var reader = new Reader(handle);
            if (reader.String(ref at) != Magic) return null;
            int fontLength = reader.Int(ref at);
            if (fontLength != font.Length || !reader.Bytes(ref at, fontLength).AsSpan().SequenceEqual(font)) return null;
            int count = reader.Int(ref at);
            if (count <= 0 || count > 1 << 16) return null;
            result.Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            result.Recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            result.Count = count;
            var table = reader.Bytes(ref at, count * 32);
            fixed (byte* t = table)
            {
                var ints = (int*)t;
                var floats = (float*)t;
                for (int i = 0; i < count; i++)
                {
                    // The glyphs' own images are not kept: text is drawn from the atlas.
                    result.Glyphs[i] = new GlyphInfo { Value = ints[8 * i], OffsetX = ints[8 * i + 1], OffsetY = ints[8 * i + 2], AdvanceX = ints[8 * i + 3] };
                    result.Recs[i] = new Rectangle(floats[8 * i + 4], floats[8 * i + 5], floats[8 * i + 6], floats[8 * i + 7]);
                }
            }
            var atlas = new Image { Width = reader.Int(ref at), Height = reader.Int(ref at), Mipmaps = reader.Int(ref at), Format = (PixelFormat)reader.Int(ref at) };
            long size = reader.Long(ref at);
            if (atlas.Width <= 0 || atlas.Height <= 0 || atlas.Mipmaps <= 0 || size != DataSize(atlas) || at + size != RandomAccess.GetLength(handle)) return Discard(result);
            atlas.Data = Raylib.MemAlloc((uint)size);
            result.Atlas = atlas;
            // Straight into the native block the upload reads: no 5 MB array on the collected heap.
            if (RandomAccess.Read(handle, new Span<byte>(atlas.Data, checked((int)size)), at) != size) return Discard(result);
            return result;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException or OverflowException)
        {
            return Discard(result);
        }
    }

    private static GameFont.Prepared? Discard(GameFont.Prepared p)
    {
        if (p.Atlas.Data != null) Raylib.MemFree(p.Atlas.Data);
        if (p.Glyphs != null) Raylib.MemFree(p.Glyphs);
        if (p.Recs != null) Raylib.MemFree(p.Recs);
        return null;
    }

    private static long DataSize(Image image)
    {
        long size = 0;
        for (int k = 0, w = image.Width, h = image.Height; k < image.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += Raylib.GetPixelDataSize(w, h, image.Format);
        return size;
    }

    // Reads what BinaryWriter wrote, at given places of the file.
    private readonly struct Reader(SafeFileHandle handle)
    {
        public byte[] Bytes(ref long at, int count)
        {
            var bytes = new byte[count];
            if (RandomAccess.Read(handle, bytes, at) != count) throw new EndOfStreamException();
            at += count;
            return bytes;
        }

        public int Int(ref long at) => BitConverter.ToInt32(Bytes(ref at, 4));

        public long Long(ref long at) => BitConverter.ToInt64(Bytes(ref at, 8));

        public string String(ref long at)
        {
            int length = Bytes(ref at, 1)[0];
            if (length >= 0x80) throw new EndOfStreamException();
            return System.Text.Encoding.UTF8.GetString(Bytes(ref at, length));
        }
    }
}
