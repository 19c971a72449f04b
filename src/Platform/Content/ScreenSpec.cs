/*
 * Holds a screen's description apart from live scene objects: ObjectSpec nodes nest through
 * Children, and each BehaviourSpec pairs a type with its members and the delegates that yield
 * their values.
 */
using System.Numerics;
using System.Reflection;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Content;

internal sealed class ScreenSpec
{
    public int Index;
    public Vector2 CameraCentre;
    public float CameraHalfHeight = 4f;
    public Color4? Background;
    public readonly List<ObjectSpec> Roots = new();
    public readonly List<ObjectSpec> AllObjects = new();
}

internal sealed class ObjectSpec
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
    /// <summary>
    /// Starts at one because an unset Vector3 is zero, which would shrink the object to nothing.
    /// </summary>
    public Vector3 Scale = Vector3.One;
    public readonly List<Action<SceneObject>> Parts = new();
    public bool HasSprite, HasText, HasSound, HasParticles, HasAnimator, HasCollider, HasCamera;
    public readonly List<BehaviourSpec> Behaviours = new();
    public readonly List<ObjectSpec> Children = new();
}

internal sealed class BehaviourSpec
{
    public Type Type = typeof(Behaviour);
    public bool Enabled = true;
    public readonly List<FieldSpec> Fields = new();
}

internal delegate object? ValueFactory(Func<ObjectSpec, SceneObject> objectOf);

internal sealed class FieldSpec
{
    /// <summary>
    /// The null! only quiets the compiler: Member and Value both stay null until assigned, so fill
    /// them before use.
    /// </summary>
    public MemberInfo Member = null!;
    public ValueFactory Value = null!;
}
