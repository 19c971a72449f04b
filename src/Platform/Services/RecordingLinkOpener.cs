namespace LittleBaker.Platform.Services;

/// <summary>Opens nothing; remembers the addresses it was given.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url) => opened.Add(url);
}
