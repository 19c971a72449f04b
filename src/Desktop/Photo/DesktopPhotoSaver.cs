using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Photo;

/// <summary>
/// The desktop's camera: pictures asked for during a frame are drawn by the window before its next
/// frame (<see cref="Pump"/>) and written by a worker, so the game never waits on the disk.
/// </summary>
internal sealed class DesktopPhotoSaver(PhotoWriter writer) : IPhotoSaver
{
    /// <summary>The pixels of one picture: straight-alpha RGBA, rows top to bottom.</summary>
    public readonly record struct Picture(byte[] Rgba, int Width, int Height);

    private readonly Queue<PhotoJob> waiting = new();
    private readonly List<Task> writing = new();

    public PhotoWriter Writer { get; } = writer;

    public bool HasWaiting => waiting.Count > 0;

    public string? Folder => Writer.Folder;

    public PhotoJob Take(IReadOnlyList<SceneObject> leaveOut)
    {
        var job = new PhotoJob(leaveOut);
        waiting.Enqueue(job);
        return job;
    }

    /// <summary>Draws every waiting picture through <paramref name="capture"/> and hands it to a worker.</summary>
    public void Pump(Func<IReadOnlyList<SceneObject>, Picture> capture)
    {
        writing.RemoveAll(static t => t.IsCompleted);
        while (waiting.TryDequeue(out var job))
        {
            Picture picture;
            try
            {
                picture = capture(job.LeaveOut);
            }
            catch (Exception ex)
            {
                job.Failed("the view could not be captured (" + ex.Message + ")");
                continue;
            }
            writing.Add(Task.Run(() => Writer.Write(picture.Rgba, picture.Width, picture.Height, job)));
        }
    }

    /// <summary>Waits for pictures still being written (on closing the window, and in tests).</summary>
    public void Finish()
    {
        try
        {
            Task.WaitAll(writing.ToArray(), TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Each job has already been told what went wrong.
        }
        writing.Clear();
    }
}
