namespace LittleBaker.Desktop.Hosting;

/// <summary>A command line that cannot be run (exit code 2).</summary>
public sealed class OptionsException(string message) : Exception(message);
