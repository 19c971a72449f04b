namespace LittleBaker.Desktop.Drawing;

/// <summary>A picture that cannot be drawn: the file is missing or is not SVG that the rasterizer
/// reads. A content error; the message names the file.</summary>
public sealed class ArtException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;
}
