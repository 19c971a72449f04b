/*
 * Describes one screen as plain data: Roots and Children form the object tree, while parts and
 * field values stay as delegates, to be run against a SceneObject or a lookup of them.
 */
using System.Numerics;
using System.Reflection;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Content;

internal sealed class ScreenModel
{
    public int Index;
    public Vector2 CameraCentre;
    /// <summary>
    /// Half the view's height in world units: 4 shows 8 units from top to bottom.
    /// </summary>
    public float CameraHalfHeight = 4f;
    public Color4? Background;
    public readonly List<ObjectModel> Roots = new();
    public readonly List<ObjectModel> AllObjects = new();
    /// <summary>Per look variant: art name shown → art name shown instead.</summary>
    public readonly Dictionary<int, Dictionary<string, string>> ArtByVariant = new();
}

internal sealed class ObjectModel
{
    public string Name = "";
    public string? Id;
    public string Path = "";
    public string JsonPath = "";
    public string File = "";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public readonly List<Action<SceneObject>> Parts = new();
    public bool HasSprite, HasText, HasSound, HasParticles, HasAnimator, HasCollider, HasCamera;
    public readonly List<BehaviourModel> Behaviours = new();
    public readonly List<ObjectModel> Children = new();
}

internal sealed class BehaviourModel
{
    public Type Type = typeof(Behaviour);
    public bool Enabled = true;
    public readonly List<FieldModel> Fields = new();
}

/// <summary>
/// Makes a field's value only when called; objectOf turns a model into its scene object, so a value
/// can refer to another object of the screen.
/// </summary>
internal delegate object? ValueFactory(Func<ObjectModel, SceneObject> objectOf);

internal sealed class FieldModel
{
    public MemberInfo Member = null!;
    public ValueFactory Value = null!;
}
