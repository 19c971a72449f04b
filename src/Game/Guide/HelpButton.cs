namespace LittleBaker.Game.Guide;

/// <summary>The small round help button of the working screens: lifting the finger on it has the
/// next step done for the child. Where no help is attached (headless runs) a press only leaves a
/// log line.</summary>
public sealed class HelpButton : GuideButton
{
    protected override void Clicked() => GiveHelp();

    /// <summary>A grown-up may have taken the button away in the corner; the help key stays.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (!GameSettings.For(Engine).HelpButton) Owner.SetActive(false);
    }

    public void GiveHelp()
    {
        if (GuideHelp.Of(Engine) is { } help) help.Ask();
        else Log("help: not available here");
    }
}
