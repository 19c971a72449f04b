/*
 * Exercises the way of a photo from button press to PNG file. PhotoWriter picks the next free
 * number and writes the file, reporting through a PhotoJob when it is given one. DesktopPhotoSaver
 * queues a request in Take, captures the picture in Pump and writes it on a worker, so the tests
 * call Finish before they look at the job or the folder. PicturesFolder decides where photos go,
 * and the last test joins the saver to the game's camera button in a running engine.
 */
using LittleBaker.Desktop.Photo;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;
using SkiaSharp;

namespace LittleBaker.Desktop.Tests.Guide;

/// <summary>Where photos go, how they are named and written, and what a failure leaves: always in
/// a temporary folder, never the real home.</summary>
public sealed class PhotoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder of
    /// its own and numbering starts at 001.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("lb-photo-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Builds an opaque picture whose red changes along the row and whose green changes by row, so
    /// swapped channels or axes show up when a pixel is read back.
    /// </summary>
    private static byte[] Pixels(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i % 251);
            // Evaluated left to right: the whole-number row i / w comes first, then times 7, so
            // row 3 gives 21.
            rgba[i * 4 + 1] = (byte)(i / w * 7);
            rgba[i * 4 + 2] = 0x7B;
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    [Fact]
    public void Each_photo_lands_under_a_new_number_past_those_already_there_and_reads_back_as_the_picture()
    {
        // Neither this folder nor its parent exists yet, so the first write has to create both.
        var folder = Path.Combine(temp, "Pictures", "not yet made");
        var writer = new PhotoWriter(folder);
        var rgba = Pixels(32, 18);
        var first = writer.Write(rgba, 32, 18);
        var second = writer.Write(rgba, 32, 18);
        Assert.Equal("littlebaker-cake-001.png", first);
        Assert.Equal("littlebaker-cake-002.png", second);

        // Someone else's files and a gap: the next one goes past the highest, nothing is replaced.
        File.WriteAllText(Path.Combine(folder, "littlebaker-cake-041.png"), "kept");
        File.WriteAllText(Path.Combine(folder, "holiday.png"), "kept");
        Assert.Equal("littlebaker-cake-042.png", writer.Write(rgba, 32, 18));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "littlebaker-cake-041.png")));
        // The five are 001, 002, 041, 042 and holiday.png.
        Assert.Equal(5, Directory.GetFiles(folder).Length);

        using var back = SKBitmap.Decode(Path.Combine(folder, first));
        Assert.Equal((32, 18), (back.Width, back.Height));
        // Column 5 of row 3 is pixel 3 * 32 + 5 = 101, so red is 101 and green is 3 * 7 = 21.
        var c = back.GetPixel(5, 3);
        Assert.Equal(((byte)((3 * 32 + 5) % 251), (byte)21, (byte)0x7B, (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
    }

    [Fact]
    public void A_name_taken_between_the_look_and_the_write_is_skipped_not_overwritten()
    {
        var writer = new PhotoWriter(temp);
        // This first write takes 001, and the same writer is used again below after the folder has
        // changed behind its back.
        writer.Write(Pixels(4, 4), 4, 4);
        // A second copy of the game wrote 002 and 003 meanwhile; this one still thinks 001 is the last.
        File.WriteAllText(Path.Combine(temp, "littlebaker-cake-002.png"), "other");
        var taken = Path.Combine(temp, "littlebaker-cake-003.png");
        // The file is created empty and closed at once; even an empty file counts as a taken name,
        // so the next write must pass over 003 as well as 002.
        using (File.Create(taken)) { }
        Assert.Equal("littlebaker-cake-004.png", writer.Write(Pixels(4, 4), 4, 4));
        Assert.Equal("other", File.ReadAllText(Path.Combine(temp, "littlebaker-cake-002.png")));
    }

    // Folders that cannot be made, even by root (CI runs as root, which writes through mode bits).
    [Theory]
    [InlineData("a file stands where the folder would be")]
    [InlineData("a folder name longer than the file system allows")]
    public void An_unwritable_folder_fails_the_job_with_a_reason_and_writes_nothing(string why)
    {
        string folder;
        if (why.StartsWith("a file", StringComparison.Ordinal))
        {
            // A plain file sits where a parent folder is needed, so "cakes" cannot be created
            // beneath it.
            var blocker = Path.Combine(temp, "Pictures");
            File.WriteAllText(blocker, "");
            folder = Path.Combine(blocker, "cakes");
        }
        else
        {
            // Common file systems allow 255 bytes for one name, so 300 letters cannot be created.
            folder = Path.Combine(temp, new string('p', 300));
        }
        // Taken after the blocker is in place, so the comparison at the end catches anything the
        // failed write left behind.
        var before = Directory.GetFileSystemEntries(temp, "*", SearchOption.AllDirectories);
        var job = new PhotoJob([]);
        // With a job passed in, the failure is reported in the job and does not escape as an
        // exception: done, no file name, and a problem text.
        new PhotoWriter(folder).Write(Pixels(4, 4), 4, 4, job);
        Assert.True(job.IsDone);
        Assert.Null(job.FileName);
        Assert.False(string.IsNullOrWhiteSpace(job.Problem));
        Assert.Equal(before, Directory.GetFileSystemEntries(temp, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("link", "is a link to nothing (")]
    [InlineData("file", "is a file, not a folder")]
    public void A_photo_folder_that_is_a_dangling_link_or_a_file_is_told_as_such(string kind, string reason)
    {
        var folder = Path.Combine(temp, "Pictures");
        // The link's target "gone" is not created, so the link itself exists while the folder it
        // names does not.
        if (kind == "link") File.CreateSymbolicLink(folder, Path.Combine(temp, "gone"));
        else File.WriteAllText(folder, "");
        var job = new PhotoJob([]);
        new PhotoWriter(folder).Write(Pixels(4, 4), 4, 4, job);
        Assert.StartsWith($"the photo folder {folder} {reason}", job.Problem);
        // Creating a folder over an existing entry tends to fail with an "already exists" text,
        // which would hide the real cause from the reader.
        Assert.DoesNotContain("already exists", job.Problem);
    }

    [Fact]
    public void Pictures_asked_for_in_a_frame_are_captured_at_the_next_pump_and_written_by_a_worker()
    {
        var saver = new DesktopPhotoSaver(new PhotoWriter(temp));
        var engine = new Engine();
        var card = engine.CreateObject("ButtonGroup");
        // Take only queues the request with the objects to leave out of the picture; the job stays
        // open until a later Pump and the worker have run.
        var job = saver.Take([card]);
        Assert.True(saver.HasWaiting);
        Assert.False(job.IsDone);
        IReadOnlyList<SceneObject>? seen = null;
        // Pump hands the leave-out list to the callback, which stands where the window would draw
        // the scene without those objects and return its pixels.
        saver.Pump(leaveOut =>
        {
            seen = leaveOut;
            return new DesktopPhotoSaver.Picture(Pixels(8, 8), 8, 8);
        });
        // Waits for the worker; without it the file name and the file on disk would be checked too
        // early.
        saver.Finish();
        Assert.False(saver.HasWaiting);
        Assert.Same(card, Assert.Single(seen!));
        Assert.Equal("littlebaker-cake-001.png", job.FileName);
        Assert.True(File.Exists(Path.Combine(temp, "littlebaker-cake-001.png")));

        // A capture that throws must end this job with the exception's text, and must not stop the
        // saver or add a file.
        var broken = saver.Take([]);
        saver.Pump(_ => throw new InvalidOperationException("no picture buffer"));
        saver.Finish();
        Assert.Contains("no picture buffer", broken.Problem);
        Assert.Single(Directory.GetFiles(temp));
    }

    /// <summary>
    /// Each row gives the inputs and the result. The override wins over a valid user-dirs entry. A
    /// path under $HOME or an absolute one is accepted, with ".." resolved, so $HOME/a/../Fotos
    /// becomes /home/kid/Fotos. $HOME alone, a relative path, a command substitution, another
    /// variable or a missing entry falls back to Pictures in the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string> Folders => new()
    {
        // LB_PICTURES, the user-dirs file, the folder expected (HOME is /home/kid)
        { "/tmp/shots", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/tmp/shots" },
        { null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/kid/Bilder" },
        { null, "XDG_PICTURES_DIR=\"/media/photos/family\"", "/media/photos/family" },
        { null, "XDG_PICTURES_DIR=\"$HOME/a/../Fotos\"", "/home/kid/Fotos" },
        { null, "XDG_PICTURES_DIR=\"$HOME\"", "/home/kid/Pictures" },
        { null, "XDG_PICTURES_DIR=\"relative/dir\"", "/home/kid/Pictures" },
        { null, "XDG_PICTURES_DIR=\"$(rm -rf ~)/x\"", "/home/kid/Pictures" },
        { null, "XDG_PICTURES_DIR=\"${OTHER}/x\"", "/home/kid/Pictures" },
        { null, "XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/kid/Pictures" },
        { null, null, "/home/kid/Pictures" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_is_the_override_else_the_users_named_one_else_pictures_in_home(string? over, string? userDirs, string expected)
    {
        var config = Path.Combine(temp, "config");
        Directory.CreateDirectory(config);
        // A null row writes no file at all, which tests a missing user-dirs file and not an empty
        // one.
        if (userDirs != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
        // The lookup reads this dictionary in place of the process environment, so the real home
        // and settings of whoever runs the tests play no part; a name not listed comes back as
        // null.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, [PicturesFolder.Override] = over };
        Assert.Equal(expected, PicturesFolder.Find(name => env.GetValueOrDefault(name)));
        // Finding the folder makes nothing.
        Assert.False(Directory.Exists(expected) && expected.StartsWith("/home/kid", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finale_camera_through_the_desktop_saver_flashes_on_a_new_file_or_shows_the_sad_camera_and_a_log_line(bool writable)
    {
        var folder = writable ? Path.Combine(temp, "Pictures") : Path.Combine(temp, "blocked", "Pictures");
        // A plain file called "blocked" makes the folder beneath it impossible to create, which
        // gives the failing case.
        if (!writable) File.WriteAllText(Path.Combine(temp, "blocked"), "");
        var saver = new DesktopPhotoSaver(new PhotoWriter(folder));
        var e = new Engine();
        IPhotoSaver.Attach(e, saver);
        LittleBaker.Game.Frame.CameraButton camera = null!;
        SceneObject sad = null!, flash = null!;
        // Builds a small screen with just the parts the camera button needs: a flash that starts
        // fully transparent, a sad camera that starts hidden, and a collider to press.
        e.Screens.Register(10, eng =>
        {
            flash = eng.CreateObject("PhotoFlash");
            flash.Sprite = new LittleBaker.Platform.Parts.Sprite { Art = "photo-flash", Color = new LittleBaker.Platform.Parts.Color4(1, 1, 1, 0) };
            sad = eng.CreateObject("PhotoSad");
            sad.SetActive(false);
            var o = eng.CreateObject("CameraButton");
            o.Collider = new LittleBaker.Platform.Physics.BoxCollider { Size = new Vector3(1.3f, 1.3f, 0.2f) };
            camera = o.AddBehaviour<LittleBaker.Game.Frame.CameraButton>();
            camera.leaveOut = [o];
            camera.flash = flash.Sprite;
            camera.sadCamera = sad;
        });
        e.Start(10);
        e.StepSeconds(3);
        // The button is given no position, so the world origin projected to the screen is taken as
        // the point to press.
        var at = e.MainCamera.WorldToScreen(Vector3.Zero);
        // Two shots show that numbering moves on to 002 and that a failure is logged once per
        // shot, not just the first time.
        for (int shot = 1; shot <= 2; shot++)
        {
            e.Input.PressAt(at);
            e.Step();
            e.Input.Release();
            e.Step();
            // The window draws the picture before its next frame; the worker writes it.
            saver.Pump(_ => new DesktopPhotoSaver.Picture(Pixels(16, 9), 16, 9));
            // The worker must be done before the next step, in which the game side reacts to the
            // finished job.
            saver.Finish();
            e.Step();
            if (writable)
            {
                Assert.True(e.Log.Contains($"photo saved: littlebaker-cake-00{shot}.png"));
                // The flash began at alpha 0, so a value above one half right after the save shows
                // that it was fired.
                Assert.True(flash.Sprite!.Color.A > 0.5f);
                Assert.False(sad.ActiveSelf);
            }
            else
            {
                Assert.Equal(shot, e.Log.Lines.Count(l => l.StartsWith("photo not saved: ", StringComparison.Ordinal)));
                Assert.True(sad.ActiveSelf);
                Assert.Equal(0, flash.Sprite!.Color.A);
            }
            e.StepSeconds(3);
        }
        // In the failing case the blocking file must still be the only entry under the temporary
        // folder.
        if (writable) Assert.Equal(2, Directory.GetFiles(folder).Length);
        else Assert.Equal([Path.Combine(temp, "blocked")], Directory.GetFileSystemEntries(temp, "*", SearchOption.AllDirectories));
        // A photo that cannot be saved is an expected outcome and must not be recorded as an
        // engine error.
        Assert.Empty(e.Errors);
    }
}
