namespace LittleBaker.Game.Guide;

/// <summary>The kinds of thing a child does on a screen.</summary>
public enum StepKind { Tap, Drag, Hold, Wait }
