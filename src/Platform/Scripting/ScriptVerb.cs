namespace LittleBaker.Platform.Scripting;

/// <summary>The commands of a playthrough script, one a line.</summary>
public enum ScriptVerb
{
    Start,
    Wait,
    Tap,
    Press,
    Move,
    MoveTo,
    Hold,
    Release,
    Back,
    Shot,
    ExpectScreen,
    ExpectActive,
    ExpectInactive,
    ExpectMissing,
    ExpectLog,
    ExpectSound,
    ExpectVoice,
    ExpectInView,
    ExpectOutOfView,
    Key,
    Pad,
    Stick,
    ExpectOver,
}
