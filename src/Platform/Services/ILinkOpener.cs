namespace LittleBaker.Platform.Services;

/// <summary>Opens a web address in the system's browser or store.</summary>
public interface ILinkOpener
{
    void Open(string url);
}
