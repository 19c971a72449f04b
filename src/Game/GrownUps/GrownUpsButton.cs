using LittleBaker.Game.Guide;

namespace LittleBaker.Game.GrownUps;

/// <summary>A button of the grown-ups' cards, and the title's way into the corner: lifting the
/// finger over it does its <see cref="what"/>.</summary>
public sealed class GrownUpsButton : GuideButton
{
    public GrownUpsAction what;
    public GrownUps? grownUps;

    protected override void Clicked() => grownUps?.Do(what);
}
