namespace LittleBaker.Platform.Content;

/// <summary>One problem in a content file: which file, where in it (a JSON path, and for malformed
/// JSON the line and column), and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
