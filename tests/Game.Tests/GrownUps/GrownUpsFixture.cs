using LittleBaker.Game.Frame;
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.GrownUps;

/// <summary>The shipped title (or finale) with its grown-ups' cards, played through the pointer,
/// with the two addresses a test chooses.</summary>
public sealed class GrownUpsFixture
{
    public const string Store = "https://store.example.net/apps/details?id=game.id";
    public const string Privacy = "https://maker.example.net/privacy";

    public readonly RecordingLinkOpener Links = new();
    public readonly Engine Engine;

    public GrownUpsFixture(string? store = null, string? privacy = null, int screen = 0, int seed = 1)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        Engine = GameSetup.CreateEngine(Frame.TestKit.ContentRoot(), links: Links, seed: seed);
        LinkSettings.Attach(Engine, new LinkSettings(store, privacy));
        Engine.Start(screen);
        Engine.StepSeconds(screen == 10 ? 6.5 : 3);
    }

    public LittleBaker.Game.GrownUps.GrownUps Cards =>
        LittleBaker.Game.GrownUps.GrownUps.Of(Engine) ?? throw new InvalidOperationException("no grown-ups' cards here");

    public SceneObject Get(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active {name}");

    public Vector2 At(SceneObject o) => Engine.MainCamera.WorldToScreen(Guide.NextStep.GrabPoint(o));

    /// <summary>Down on the object, lifted there a few frames later.</summary>
    public void Tap(string name)
    {
        Engine.Input.PressAt(At(Get(name)));
        Engine.StepFrames(6);
        Engine.Input.Release();
        Engine.StepFrames(8);
    }

    public SceneObject KeyWith(int number)
    {
        var r = Cards.Riddle ?? throw new InvalidOperationException("the check is not asking");
        for (int k = 0; k < GateRiddle.KeyCount; k++)
            if (r.NumberOn(k) == number) return Get($"GateKey{k + 1}");
        throw new InvalidOperationException($"no key carries {number}");
    }

    /// <summary>Holds the key for <paramref name="seconds"/>, then lets go (over it, or after sliding off).</summary>
    public void Hold(SceneObject key, double seconds, bool slideOff = false)
    {
        Engine.Input.PressAt(At(key));
        Engine.StepSeconds(seconds);
        if (slideOff)
        {
            Engine.Input.MoveTo(Engine.MainCamera.WorldToScreen(new Vector3(0, 3.6f, 0)));
            Engine.StepFrames(2);
        }
        Engine.Input.Release();
        Engine.StepFrames(3);
    }

    /// <summary>Answers the check as a grown-up who reads it: each asked number's key, held until full.</summary>
    public void AnswerAsGrownUp()
    {
        for (int round = 0; round < GateRiddle.Rounds; round++)
            Hold(KeyWith(Cards.Riddle!.Wanted), GateRiddle.HoldSeconds + 0.1);
    }
}
