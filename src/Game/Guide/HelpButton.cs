namespace LittleBaker.Game.Guide;

/// <summary>The small round help button of the working screens: its button calls <see cref="GiveHelp"/>
/// when the finger is lifted, and the next step is done for the child. Where no help is attached
/// (headless runs) a press only leaves a log line.</summary>
public sealed class HelpButton : Behaviour
{
    public void GiveHelp()
    {
        if (GuideHelp.Of(Engine) is { } help) help.Ask();
        else Log("help: not available here");
    }
}
