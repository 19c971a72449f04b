using System.Numerics;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;

namespace LittleBaker.Platform.Scene;

/// <summary>A named object of a screen: transform, hierarchy, optional parts and behaviours.
/// Objects belong to the engine; removal takes effect at the end of the frame.</summary>
public sealed class SceneObject
{
    // Most objects have no children and many no behaviours: they share one empty list until they
    // gain one, which keeps a screen of thousands of objects smaller and its walks shorter.
    private static readonly List<SceneObject> NoChildren = new();
    internal static readonly List<Behaviour> NoBehaviours = new();
    private List<SceneObject> children = NoChildren;
    internal List<Behaviour> behaviours = NoBehaviours;
    private bool activeSelf = true;
    private SceneObject? parent;

    internal SceneObject(Engine engine, string name, int id)
    {
        Engine = engine;
        Name = name;
        Id = id;
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public Vector3 LocalPosition { get; set; }
    /// <summary>Euler angles in degrees. Kept as written: a turn to -1080 stays -1080.</summary>
    public Vector3 LocalEulerAngles { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    // The object's own tween requests in the order they were made, kept here so that the tween
    // system finds them without a lookup (starting 10k tweens in one frame did 20k of them).
    internal List<Tweening.Tween>? TweenRequests;

    private TextPart? text;
    private SoundSource? sound;
    private Collider? collider;
    private Camera? camera;

    public Sprite? Sprite { get; set; }
    public ParticleEmitter? Particles { get; set; }
    public Animator? Animator { get; set; }
    public Mesh? Mesh { get; set; }
    public MeshCollider? MeshCollider { get; set; }

    public TextPart? Text
    {
        get => text;
        set
        {
            text = value;
            if (value != null) value.Changed = t => Engine.TextChanged(this, t);
        }
    }

    public SoundSource? Sound
    {
        get => sound;
        set
        {
            sound = value;
            if (value != null) value.Owner = this;
        }
    }

    public Collider? Collider
    {
        get => collider;
        set
        {
            collider = value;
            if (value != null) value.OwnerObject = this;
        }
    }

    public Camera? Camera
    {
        get => camera;
        set
        {
            camera = value;
            if (value != null) value.Owner = this;
        }
    }

    /// <summary>Set when the object survives screen loads (only meaningful while it is a root).</summary>
    public bool Persistent { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value) => activeSelf = value;

    // ---- hierarchy ----

    /// <summary>Re-parents the object. With <paramref name="keepWorld"/> its world position,
    /// rotation and scale stay as they were.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");

        Vector3 pos = Position, euler = EulerAngles, scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            if (newParent.children == NoChildren) newParent.children = new List<SceneObject>();
            newParent.children.Add(this);
        }
        if (newParent != null) Persistent = false;
        if (!keepWorld) return;
        Position = pos;
        EulerAngles = euler;
        var ps = newParent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    public SceneObject? FindChild(string path)
    {
        // Segment by segment over the path itself: an animation's first play looks up every track.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachRaw()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    // ---- transform ----

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Most objects are unrotated: skip the trigonometry.
            var m = LocalEulerAngles == Vector3.Zero
                ? Matrix4x4.CreateScale(LocalScale)
                : Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(EulerMath.ToQuaternion(LocalEulerAngles));
            m.Translation = LocalPosition;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix => parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : Vector3.Transform(LocalPosition, parent.WorldMatrix);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            if (Matrix4x4.Invert(parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation as Euler degrees. Along a chain of turns about z only, angles add
    /// numerically (no wrapping), so endless turns stay exact.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (FlatChain(this, out var z)) return new Vector3(0, 0, z);
            return EulerMath.FromQuaternion(WorldRotation);
        }
        set
        {
            if (parent == null) { LocalEulerAngles = value; return; }
            if (EulerMath.IsFlat(value) && FlatChain(parent, out var pz))
            {
                LocalEulerAngles = new Vector3(0, 0, value.Z - pz);
                return;
            }
            var local = Quaternion.Inverse(parent.WorldRotation) * EulerMath.ToQuaternion(value);
            LocalEulerAngles = EulerMath.FromQuaternion(local);
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            var q = EulerMath.ToQuaternion(LocalEulerAngles);
            return parent == null ? q : parent.WorldRotation * q;
        }
    }

    private static bool FlatChain(SceneObject? o, out float z)
    {
        z = 0;
        for (; o != null; o = o.parent)
        {
            if (!EulerMath.IsFlat(o.LocalEulerAngles)) return false;
            z += o.LocalEulerAngles.Z;
        }
        return true;
    }

    /// <summary>Scale of the object in the world, parents' scales multiplied in (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = parent; p != null; p = p.parent) s *= p.LocalScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    // ---- behaviours ----

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour behaviour) => Engine.Attach(this, behaviour, runCreate: true);

    public T? GetBehaviour<T>() where T : Behaviour
    {
        foreach (var b in behaviours)
            if (!b.IsRemoved && b is T t) return t;
        return null;
    }

    public bool HasBehaviour<T>() where T : Behaviour => GetBehaviour<T>() != null;

    /// <summary>Takes the behaviour off the object: it gets no further calls of any kind, and its
    /// timed calls and routines end.</summary>
    public void RemoveBehaviour(Behaviour? behaviour)
    {
        if (behaviour == null || behaviour.Owner != this || behaviour.IsRemoved) return;
        Engine.MarkRemoved(behaviour);
    }

    public void RemoveBehaviour<T>() where T : Behaviour => RemoveBehaviour(GetBehaviour<T>());

    // ---- calls by name ----

    /// <summary>Calls <paramref name="method"/> on every behaviour of the object that has a public
    /// method of that name. A missing method is skipped silently.</summary>
    public void SendCall(string method) => Engine.SendCall(this, method, false, 0);

    public void SendCall(string method, int argument) => Engine.SendCall(this, method, true, argument);

    public override string ToString() => Name;
}
