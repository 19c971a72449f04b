namespace LittleBaker.Platform.Scene;

/// <summary>Ends a handler whose scene object is not there; what it did before stays done.</summary>
public sealed class MissingObjectException(string name) : Exception($"No active object named \"{name}\".");
