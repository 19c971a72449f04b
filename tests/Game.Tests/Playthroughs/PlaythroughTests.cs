using System.Runtime.CompilerServices;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Playthroughs;

/// <summary>Every script in content/playthroughs, played headless on the real content through the
/// same input path as a mouse. A failed expectation fails with the script's line; so does any
/// error a handler raised along the way.</summary>
[Collection("GameRecord")]
public class PlaythroughTests
{
    private static string ContentRoot() => TestContent.Root;

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentRoot(), "playthroughs"), "*.play").Order())
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_playthrough_passes_without_errors(string file)
    {
        var root = ContentRoot();
        var script = PlayScript.Load(Path.Combine(root, "playthroughs", file));
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var engine = GameSetup.CreateEngine(root);
        // The program gives every run the baker's voice; scripts expect what it says.
        LittleBaker.Game.Voice.BakerVoice.Attach(engine, LittleBaker.Game.Voice.VoiceLines.Load(root), player: null);
        var runner = new PlayRunner(engine, script);
        engine.Start(script.StartScreen ?? GameSetup.FirstScreen);

        // A generous limit, so that a script that would wait for ever fails instead of hanging.
        runner.RunHeadless(maxSeconds: 1800);

        Assert.True(runner.Failure == null, $"{file}: {runner.Failure}");
        Assert.True(runner.Finished, $"{file}: the script did not finish");
        Assert.True(engine.Errors.Count == 0,
            $"{file}: handler errors while at line {runner.Current?.Line}:\n" + string.Join("\n", engine.Errors));
    }
}
