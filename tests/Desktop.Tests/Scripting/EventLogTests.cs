using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Tests.Scripting;

public class EventLogTests
{
    private sealed class Busy : Behaviour
    {
        protected override void OnStart()
        {
            Log("ready, steady");
            var s = Owner.Sound!;
            s.Play();
            s.PlayOneShot("pop");
            s.Volume = 0.25f;
            s.Stop();
            Owner.Text!.Value = "3";
            Engine.Ads.Initialize();
            Engine.Ads.ShowBanner(BannerPosition.Bottom, BannerType.SmartBanner);
            Engine.Ads.HideBanner();
            Engine.Ads.ShowInterstitial();
            Engine.OpenLink("https://example.org/a b");
            Log("two\nlines");
        }

        public void Boom() => throw new InvalidOperationException("no pan");

        public void Leave() => Engine.Quit();
    }

    [Fact]
    public void Every_kind_of_event_is_one_line_with_its_game_time()
    {
        var e = new Engine();
        e.Screens.Register(2, eng =>
        {
            var o = eng.CreateObject("Oven Timer");
            o.Sound = new SoundSource { Clip = "tick" };
            o.Text = new TextPart { Value = "4" };
            o.AddBehaviour(new Busy());
        });
        var text = new StringWriter { NewLine = "\n" };
        e.Observer = new EventLog(e, text);

        e.Start(2);
        e.StepFrames(1);
        e.StepSeconds(0.5);
        e.Find("Oven Timer")!.SendCall("Boom");
        e.Find("Oven Timer")!.SendCall("Leave");

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
        [
            "0.000 screen 2",
            "0.017 log ready, steady",
            "0.017 sound Oven Timer play",
            "0.017 sound Oven Timer oneshot",
            "0.017 sound Oven Timer volume 0.25",
            "0.017 sound Oven Timer stop",
            "0.017 text Oven Timer 3",
            "0.017 ad init",
            "0.017 ad banner-show Bottom SmartBanner",
            "0.017 ad banner-hide",
            "0.017 ad interstitial",
            "0.017 link https://example.org/a b",
            "0.017 log two\\nlines",
        ], lines[..13]);
        Assert.StartsWith("0.517 error InvalidOperationException", lines[13]);
        Assert.Contains("Oven Timer", lines[13]);
        Assert.Contains("no pan", lines[13]);
        Assert.Equal("0.517 quit", lines[14]);
        Assert.Equal(15, lines.Length);
    }

    [Fact]
    public void The_file_is_utf8_without_a_byte_order_mark()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("Crème"));
        var path = Path.Combine(Path.GetTempPath(), $"lb-log-{Guid.NewGuid():N}.txt");
        try
        {
            using (var log = EventLog.ToFile(e, path))
            {
                e.Observer = log;
                e.Start(0);
                e.Log.Write("crème brûlée");
            }
            var bytes = File.ReadAllBytes(path);
            Assert.NotEqual(0xEF, bytes[0]);
            Assert.Equal("0.000 screen 0\n0.000 log crème brûlée\n", System.Text.Encoding.UTF8.GetString(bytes));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_log_and_a_runner_share_the_engine()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("A"));
        var text = new StringWriter { NewLine = "\n" };
        ObserverGroup.Attach(e, new EventLog(e, text));
        var runner = new PlayRunner(e, PlayScript.Parse("wait 0.05\nexpect log ping"));
        e.Start(0);
        e.Log.Write("ping");
        Assert.True(runner.RunHeadless(), runner.Failure);
        Assert.Equal("0.000 screen 0\n0.000 log ping\n", text.ToString());
    }

    /// <summary>Takes <paramref name="room"/> lines, then fails like a full disk.</summary>
    private sealed class FullDisk(int room) : TextWriter
    {
        public readonly List<string> Lines = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value)
        {
            if (Lines.Count >= room) throw new IOException("No space left on device");
            Lines.Add(value ?? "");
        }
        public override void Flush()
        {
            if (Lines.Count >= room) throw new IOException("No space left on device");
        }
    }

    private sealed class LogsThenMoves : Behaviour
    {
        protected override void OnUpdate(float dt)
        {
            Log("tick");
            Owner.LocalPosition += Vector3.UnitX;
        }
    }

    [Fact]
    public void A_failing_write_is_told_once_and_ends_the_log_while_every_handler_runs_to_its_end()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("Knife").AddBehaviour<LogsThenMoves>());
        var disk = new FullDisk(room: 3);
        var told = new List<string>();
        var log = new EventLog(e, disk) { Failed = told.Add };
        e.Observer = log;
        e.Start(0);
        e.StepFrames(5);
        log.Flush();
        log.Dispose();

        Assert.Equal(["0.000 screen 0", "0.017 log tick", "0.033 log tick"], disk.Lines);
        Assert.Equal(["No space left on device"], told);
        Assert.True(log.Broken);
        Assert.Equal(5f, e.Find("Knife")!.LocalPosition.X);
    }

    [Fact]
    public void A_file_log_holds_every_line_as_soon_as_it_is_written()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("A"));
        var path = Path.Combine(Path.GetTempPath(), $"lb-log-{Guid.NewGuid():N}.txt");
        try
        {
            using var log = EventLog.ToFile(e, path);
            e.Observer = log;
            e.Start(0);
            e.Log.Write("still running");
            using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Assert.Equal("0.000 screen 0\n0.000 log still running\n", new StreamReader(reader).ReadToEnd());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
