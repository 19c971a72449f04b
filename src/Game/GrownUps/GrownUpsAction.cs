namespace LittleBaker.Game.GrownUps;

/// <summary>What a button of the grown-ups' cards does.</summary>
public enum GrownUpsAction
{
    Close, Corner, PrivacyPage,
    MusicDown, MusicUp, EffectsDown, EffectsUp,
    GuideHand, HelpButton, Fullscreen, StickyFinger, Voice, Keep,
}
