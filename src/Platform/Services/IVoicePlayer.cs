namespace LittleBaker.Platform.Services;

/// <summary>Where the baker's spoken lines are heard. The desktop host plays the line's recording
/// and dips the music and effects under it; headless runs hear nothing.</summary>
public interface IVoicePlayer
{
    /// <summary>Starts the recording of <paramref name="line"/>, stopping any line still playing.</summary>
    void Say(string line);

    /// <summary>Stops the line that is playing, if any.</summary>
    void Hush();
}
