using System.Numerics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tweening;

/// <summary>One request, pending through its delay and then running.</summary>
internal sealed class Tween
{
    public SceneObject Target = null!;
    /// <summary>The behaviour that asked; its removal cancels the completion call.</summary>
    public Behaviour? Requester;
    public TweenKind Kind;
    public TweenArgs Args;
    public bool Running;
    public bool Done;
    public double Age;
    public bool Fresh;
    /// <summary>Its object has ended and no longer lists it.</summary>
    public bool Dropped;
    public double Elapsed;
    public float Duration;
    public Vector3 Start;
    public Vector3 End;

    public Space EffectiveSpace => Kind == TweenKind.Scale ? Space.Local : Args.Space;

    /// <summary>Same kind, same target values and space: a repeat that the conflict rule drops.</summary>
    public bool SameValues(Tween other) =>
        Kind == other.Kind && EffectiveSpace == other.EffectiveSpace &&
        Args.X == other.Args.X && Args.Y == other.Args.Y && Args.Z == other.Args.Z;
}
