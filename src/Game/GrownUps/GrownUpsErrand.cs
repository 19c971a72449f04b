namespace LittleBaker.Game.GrownUps;

/// <summary>What waits behind the grown-ups' check.</summary>
public enum GrownUpsErrand { Rate, PrivacyPage, Corner }
