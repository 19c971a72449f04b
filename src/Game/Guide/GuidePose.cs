namespace LittleBaker.Game.Guide;

/// <summary>How the guiding hand is drawn this frame: its fingertip in world units, how far it is
/// pressed down (0 up, 1 down) and how opaque it is (0 to 1).</summary>
public readonly record struct GuidePose(Vector3 Tip, float Press, float Alpha);
