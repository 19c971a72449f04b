/*
 * Supplies the loader tests with behaviours to fill from JSON and a temporary folder to write
 * screen files in. The tests put the behaviours' assembly in a ContentCatalog, and screen files
 * then name CallButton by type and set its fields.
 */
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>A behaviour with one field of each kind that content can set.</summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Label = "";
    public Vector3 Where;
    public Color4 Tint;
    public SceneObject? Target;
    public List<SceneObject> Items = new();
    public SoundSource? Noise;
    public ParticleEmitter? Burst;
    public Recorder? Other;
    public readonly int Fixed = 1;
}

/// <summary>A button's shape for the loader: method names called on a target, with a number.</summary>
public sealed class CallButton : Behaviour
{
    public SceneObject? targetObject;
    [CallsByName(nameof(targetObject))]
    public string Down = "";
    /// <summary>
    /// The attribute names the field holding the target and the one holding the number, so with
    /// Number 2 both Ping(int) and a plain method are accepted.
    /// </summary>
    [CallsByName(nameof(targetObject), nameof(Number))]
    public string Up = "";
    /// <summary>
    /// The text becomes part of the refusal: -1 gives "-1 is not a choice number (a whole number
    /// from 0)".
    /// </summary>
    [ContentMinimum(0, "a choice number")]
    public int Number;
}

internal sealed class TempScreens : IDisposable
{
    public TempScreens() => Directory.CreateDirectory(Dir);

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lb-content-" + Guid.NewGuid().ToString("N"));

    public string Write(string name, string json)
    {
        var path = Path.Combine(Dir, name);
        // Lets a name carry a subfolder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
