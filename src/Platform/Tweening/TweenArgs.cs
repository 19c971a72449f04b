using System.Numerics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tweening;

/// <summary>The settings of one tween request. Components left null keep their value. Unstated:
/// 1 s, no delay, easeOutExpo, no loop, world space.</summary>
public struct TweenArgs
{
    public TweenArgs() { }

    public float? X = null;
    public float? Y = null;
    public float? Z = null;
    /// <summary>Seconds for one pass; ignored when <see cref="Speed"/> is set.</summary>
    public float Time = 1f;
    /// <summary>Units (or degrees) per second; one pass lasts distance / speed.</summary>
    public float? Speed = null;
    public float Delay = 0f;
    public EaseType Ease = EaseType.EaseOutExpo;
    public LoopType Loop = LoopType.None;
    /// <summary>Space of move and rotate requests; scale requests always act on the local scale.</summary>
    public Space Space = Space.World;
    public string? OnComplete = null;
    /// <summary>Receiver of <see cref="OnComplete"/>; the tweened object when null.</summary>
    public SceneObject? OnCompleteTarget = null;

    public Vector3 Value
    {
        set
        {
            X = value.X;
            Y = value.Y;
            Z = value.Z;
        }
    }
}
