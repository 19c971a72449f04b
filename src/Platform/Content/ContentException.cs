namespace LittleBaker.Platform.Content;

public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception("Content errors:" + Environment.NewLine + string.Join(Environment.NewLine, Lines(errors)))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;

    /// <summary>One line a problem: the same message at several places (one broken picture used
    /// by many objects) is told once, with every place.</summary>
    private static IEnumerable<string> Lines(IReadOnlyList<ContentError> errors)
    {
        foreach (var same in errors.GroupBy(e => e.Message, StringComparer.Ordinal))
        {
            var first = same.First();
            var others = same.Skip(1).Select(e => $"{e.File} {e.Path}").ToList();
            yield return others.Count == 0 ? first.ToString() : $"{first} (also at {string.Join(", ", others)})";
        }
    }
}
