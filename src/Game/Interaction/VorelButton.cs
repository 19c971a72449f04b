namespace LittleBaker.Game.Interaction;

/// <summary>The on-screen button: a press on its collider calls a method of its target by name when
/// the finger goes down, and another when it is lifted over the button.</summary>
public sealed class VorelButton : Behaviour
{
    public Camera? viewCamera;
    public int ObjectNumber;
    public string buttonDownSprite = "";
    public string buttonUpSprite = "";
    public string buttonPressedSprite = "";
    public int buttonDownSpriteId = -1;
    public int buttonUpSpriteId = -1;
    public int buttonPressedSpriteId = -1;
    public string buttonDownSound = "";
    public string buttonUpSound = "";
    public string buttonPressedSound = "";
    public SceneObject? targetObject;
    public string TouchDown = "";
    public string TouchUp = "";
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;
}
