using System.Text;
using LittleBaker.Platform.Content;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>The bake's memo of checked art: only the exact bytes it checked skip the check, and a
/// memo that is broken or from another build of the checker is not used at all.</summary>
public class CheckedArtTests : IDisposable
{
    private const string Square = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10'/></svg>";
    private const string Hostile = "<svg xmlns='http://www.w3.org/2000/svg'><image href='file:///etc/hostname'/></svg>";

    private readonly string top = Path.Combine(Path.GetTempPath(), "lb-checked-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(top, recursive: true);

    // A content folder of its own (the checker is shared per folder in a process) with these files.
    private ArtFiles Folder(string name, params (string Art, string Svg)[] files)
    {
        var art = Path.Combine(top, name, "art");
        Directory.CreateDirectory(art);
        foreach (var (a, svg) in files) File.WriteAllText(Path.Combine(art, a + ".svg"), svg);
        return ArtFiles.ForArt(art);
    }

    private string Memo()
    {
        var baked = Folder("baked", ("pan", Square), ("bad", Hostile));
        baked.KeepPassed = true;
        Assert.Null(baked.Problem("pan"));
        Assert.NotNull(baked.Problem("bad"));
        var path = Path.Combine(top, "checked.bin");
        CheckedArt.Write(path, baked);
        return path;
    }

    [Fact]
    public void Only_the_bytes_that_passed_are_remembered_and_an_edited_file_is_checked_again()
    {
        var memo = CheckedArt.Load(Memo());
        Assert.NotNull(memo);
        Assert.Equal(1, memo.Count);
        Assert.True(memo.Holds("pan", Encoding.UTF8.GetBytes(Square)));
        Assert.False(memo.Holds("pan", Encoding.UTF8.GetBytes(Square + " ")));
        Assert.False(memo.Holds("bad", Encoding.UTF8.GetBytes(Hostile)));

        // The same names, one file edited into a hostile one and one left as it was.
        var later = Folder("later", ("pan", Hostile), ("pot", Square));
        later.Checked = memo;
        Assert.StartsWith("content/art/pan.svg: line 1, column 48: href=\"file:///etc/hostname\" refers outside the file", later.Problem("pan"));
        Assert.Null(later.Problem("pot"));
    }

    public static TheoryData<string> Broken => new() { "missing", "empty", "cut short", "another checker" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_memo_that_is_not_whole_or_not_this_checkers_is_not_used(string how)
    {
        var path = Memo();
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "cut short": File.WriteAllBytes(path, bytes[..^10]); break;
            case "another checker":
                // After the header's words and length comes the checker's code; change a byte of it.
                int code = 1 + Encoding.UTF8.GetByteCount("LittleBaker checked art") + 4 + 40;
                bytes[code] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
        }
        Assert.Null(CheckedArt.Load(path));
    }
}
