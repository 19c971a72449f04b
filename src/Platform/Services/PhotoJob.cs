using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>One picture asked of an <see cref="IPhotoSaver"/>. The saver may finish it on another
/// thread; the game reads it on its own, once a frame, until <see cref="IsDone"/>.</summary>
public sealed class PhotoJob(IReadOnlyList<SceneObject> leaveOut)
{
    private volatile bool done;

    /// <summary>Objects left out of the picture, each with everything below it.</summary>
    public IReadOnlyList<SceneObject> LeaveOut { get; } = leaveOut;

    public bool IsDone => done;
    /// <summary>The saved file's name (without its folder) once saved.</summary>
    public string? FileName { get; private set; }
    /// <summary>Why nothing was saved, once it failed.</summary>
    public string? Problem { get; private set; }

    public void Saved(string fileName)
    {
        if (done) return;
        FileName = fileName;
        done = true;
    }

    public void Failed(string problem)
    {
        if (done) return;
        Problem = problem;
        done = true;
    }
}
