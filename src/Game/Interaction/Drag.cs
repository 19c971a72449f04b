namespace LittleBaker.Game.Interaction;

/// <summary>Makes ingredients and tools follow the finger on the cooking screens.</summary>
public sealed class Drag : Behaviour
{
    public Vector3 screenPoint;
    public Vector3 offset;
    public Vector3 POS;
    public SceneObject? melt_chocolate;
    public List<SceneObject> floor = new();
    public ParticleEmitter? flor;
    public SceneObject? bar;
    public SceneObject? fire;
}
