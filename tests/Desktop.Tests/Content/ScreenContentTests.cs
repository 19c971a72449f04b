/*
 * Builds the real engine on the shipped content, screen by screen, and checks that names written
 * in data and scripts lead somewhere. Built starts a screen; the button and animator test then
 * asks MethodTable about each bound method, while the lookup test reads the scripts' C# source and
 * compares the names there with the objects on the screen. Both gather their problems in a list
 * and assert at the end, so one run reports them all.
 */
using System.Text.RegularExpressions;
using LittleBaker.Desktop.Audio;
using LittleBaker.Game;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Desktop.Tests.Content;

/// <summary>Checks of the shipped content as a whole: it loads, every art and sound it names exists,
/// every method name it binds reaches a method, and every object a screen's scripts look up by
/// name is on that screen.</summary>
public class ScreenContentTests
{
    private static readonly string Root = TestContent.Root;

    /// <summary>
    /// Climbs from the content folder to the nearest ancestor holding src/Game, so the lookup test
    /// needs the source tree above the content; Parent is null past the root, which ends the climb
    /// in the exception.
    /// </summary>
    private static string SourceRoot
    {
        get
        {
            for (var d = new DirectoryInfo(Root); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "src", "Game"))) return Path.Combine(d.FullName, "src", "Game");
            throw new DirectoryNotFoundException("src/Game not found above the content folder");
        }
    }

    /// <summary>
    /// The reset is static and comes before the engine is made, so that one case does not start
    /// with the sound controller's state from another.
    /// </summary>
    private static Engine Built(int screen)
    {
        LittleBaker.Game.Frame.BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(Root, clipExists: SoundBank.Exists);
        e.Start(screen);
        return e;
    }

    /// <summary>
    /// Has to cover the same indexes as the range in the loading test below; a new screen means
    /// changing both.
    /// </summary>
    public static TheoryData<int> Screens => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Fact]
    public void Every_screen_file_loads_with_its_art_and_sounds()
    {
        // Nothing below asserts on art or sounds, so a missing one shows up only through
        // LoadScreens acting on these two checks.
        var files = GameSetup.LoadScreens(Root, a => File.Exists(Path.Combine(Root, "art", a + ".svg")), SoundBank.Exists);
        Assert.Equal(Enumerable.Range(0, 11), files.Select(f => f.Index).Order());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_bound_method_name_reaches_a_method_on_its_target(int screen)
    {
        var e = Built(screen);
        var problems = new List<string>();
        foreach (var o in e.Objects)
        {
            foreach (var b in o.Behaviours)
            {
                if (b is not VorelButton button) continue;
                // Only a release passes the button's number: with ObjectNumber 3, TouchUp must
                // name a method that takes a number, while TouchDown must still name one without.
                foreach (var (name, withNumber) in new[] { (button.TouchDown, false), (button.TouchUp, button.ObjectNumber != 0) })
                {
                    if (string.IsNullOrEmpty(name)) continue;
                    if (button.targetObject == null) { problems.Add($"{o.Name}: \"{name}\" has no target"); continue; }
                    if (!button.targetObject.Behaviours.Any(t => MethodTable.For(t.GetType()).Has(name, withNumber)))
                        problems.Add($"{o.Name}: no behaviour on {button.targetObject.Name} has a method \"{name}\"");
                }
            }
            if (o.Animator is { } a)
            {
                foreach (var ev in a.Clip.Events)
                {
                    // An empty target means the animated object itself. A name may match several
                    // objects, and one of them having the method is enough; no match at all is
                    // reported too.
                    var targets = ev.Target.Length == 0 ? new List<SceneObject> { o } : e.FindAll(ev.Target);
                    if (!targets.Any(t => t.Behaviours.Any(x => MethodTable.For(x.GetType()).Has(ev.Method, ev.Argument.HasValue))))
                        problems.Add($"{o.Name}: animator event \"{ev.Method}\" reaches no method on \"{(ev.Target.Length == 0 ? o.Name : ev.Target)}\"");
                }
            }
        }
        Assert.Empty(problems);
    }

    // Objects that arrive from earlier screens rather than from the screen's own file.
    private static readonly HashSet<string> Carried = new() { "cake", "BgSound" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_object_a_screen_script_looks_up_by_name_is_on_its_screen(int screen)
    {
        var e = Built(screen);
        var names = new HashSet<string>(e.Objects.Select(o => o.Name));
        // Distinct makes each script's source be read once, however many objects carry it.
        var types = e.Objects.SelectMany(o => o.Behaviours).Select(b => b.GetType()).Distinct()
            .Where(t => t.Namespace is "LittleBaker.Game.Frame" or "LittleBaker.Game.Baking" or "LittleBaker.Game.Decoration");
        var missing = new List<string>();
        // Takes the name only where a literal directly follows the bracket: Find("cake") yields
        // cake, while FindAll or a name held in a variable does not match.
        var lookup = new Regex("(?:Require|Find)\\(\"([^\"]+)\"\\)");
        foreach (var type in types)
        {
            // No file of that name skips the type; two of them make SingleOrDefault throw.
            var file = Directory.GetFiles(SourceRoot, type.Name + ".cs", SearchOption.AllDirectories).SingleOrDefault();
            if (file == null) continue;
            foreach (Match m in lookup.Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Value;
                if (!names.Contains(name) && !Carried.Contains(name)) missing.Add($"{type.Name} looks up \"{name}\"");
            }
        }
        Assert.Empty(missing);
    }
}
