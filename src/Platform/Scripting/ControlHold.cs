namespace LittleBaker.Platform.Scripting;

/// <summary>How a script holds a key or pad button: for its seconds, or down (or up) until further notice.</summary>
public enum ControlHold { ForSeconds, Down, Up }
