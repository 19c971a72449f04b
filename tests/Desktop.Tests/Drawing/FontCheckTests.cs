/*
 * Gives FontCheck.Problem the shipped font, whole and damaged, expecting null or a phrase naming
 * the fault, then sends a cut font through GameFont.Prepare to see that the reason reaches its
 * Problem text. The damage is aimed by reading the font's own table directory.
 */
using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>Damaged fonts are caught before raylib's reader, which would read outside the buffer.</summary>
public class FontCheckTests
{
    private static byte[] Shipped() =>
        File.ReadAllBytes(Path.Combine(GameSetup.FindContentRoot(), "fonts", "Comfortaa-Bold.ttf"));

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontCheck.Problem(Shipped()));
    }

    [Theory]
    [InlineData("random", "not a TrueType or OpenType font")]
    [InlineData("first 3000 bytes", "lies outside the file")]
    [InlineData("last byte cut", "lies outside the file")]
    [InlineData("a glyph byte flipped", "table is damaged (checksum)")]
    [InlineData("a table moved", "table is damaged (checksum)")]
    [InlineData("empty", "too short to be a font")]
    public void A_damaged_font_is_named_with_what_is_wrong(string damage, string problem)
    {
        var f = Shipped();
        // Looked up while the font is still intact, because the damaged bytes may have no readable
        // directory.
        int glyf = TableOffset(f, "glyf");
        // The cuts leave the directory promising more bytes than remain. Entry byte 10 is the
        // third of the four offset bytes, so flipping it shifts the table's start by a multiple of
        // 256.
        f = damage switch
        {
            "random" => RandomBytes(60000),
            "first 3000 bytes" => f[..3000],
            "last byte cut" => f[..^1],
            "a glyph byte flipped" => Flip(f, glyf + 500),
            "a table moved" => Flip(f, DirectoryEntry(f, "glyf") + 10),
            _ => [],
        };
        Assert.Contains(problem, FontCheck.Problem(f));
    }

    [Fact]
    public void A_font_loads_through_the_check_or_falls_back_with_the_reason()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lb-font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(path, Shipped()[..3000]);
            var prepared = GameFont.Prepare(path, bakePath: null);
            Assert.Contains("font unreadable (its", prepared.Problem);
            Assert.Contains("drawing text in the built-in font", prepared.Problem);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(b);
        return b;
    }

    private static byte[] Flip(byte[] f, int at)
    {
        var copy = (byte[])f.Clone();
        // XOR with 0xFF inverts all eight bits, so the byte is sure to change whatever it held.
        copy[at] ^= 0xFF;
        return copy;
    }

    private static int DirectoryEntry(byte[] f, string tag)
    {
        // Numbers are big-endian. Entries of 16 bytes follow a 12-byte header, so entry 2 starts
        // at 44.
        int count = f[4] << 8 | f[5];
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException("no table " + tag);
    }

    private static int TableOffset(byte[] f, string tag)
    {
        int e = DirectoryEntry(f, tag);
        // The offset follows the tag and checksum, four bytes each: 00 01 2C 10 gives 76816.
        return f[e + 8] << 24 | f[e + 9] << 16 | f[e + 10] << 8 | f[e + 11];
    }
}
