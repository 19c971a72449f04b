namespace LittleBaker.Platform.Content;

public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception("Content errors:" + Environment.NewLine + string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
