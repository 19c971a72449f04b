namespace LittleBaker.Game.Guide;

/// <summary>The choices the game leaves to the child: which cake, and how the finale is left.</summary>
public readonly record struct GuideChoices(int Cake = 1, bool PlayAgain = false);
