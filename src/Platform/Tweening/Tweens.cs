using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tweening;

/// <summary>
/// Moves, turns and scales objects over time. A request waits out its delay, then begins: if a
/// request of the same kind is running on the same object, the new one is dropped when all its
/// values are the same, and otherwise replaces the running one. Rotations interpolate each Euler
/// angle numerically, so a turn to -1080 makes three full turns. A request made while a behaviour
/// runs belongs to it: once that behaviour is removed, the request's completion call is not made.
/// </summary>
public sealed class Tweens
{
    private const double Epsilon = 1e-6;

    private readonly Engine engine;
    private readonly List<Tween> tweens = new();
    private readonly Stack<Tween> spare = new();
    // Each object keeps its own requests in the order they were made (SceneObject.TweenRequests),
    // so that the conflict rule, the queries and the stop on an object's end look at that
    // object's few requests, not at every one.
    private readonly Stack<List<Tween>> spareLists = new();

    // Whether a request may have finished since the last pass that took the finished ones out.
    private bool anyDone;

    internal Tweens(Engine engine) => this.engine = engine;

    private void End(Tween t)
    {
        t.Done = true;
        anyDone = true;
    }

    public int Count => tweens.Count;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.Running && !t.Done) n++;
            return n;
        }
    }

    public void MoveTo(SceneObject target, TweenArgs args) => Add(target, TweenKind.Move, args);
    public void RotateTo(SceneObject target, TweenArgs args) => Add(target, TweenKind.Rotate, args);
    public void ScaleTo(SceneObject target, TweenArgs args) => Add(target, TweenKind.Scale, args);

    /// <summary>Whether a tween of this kind (any kind when null) is running on the object.</summary>
    public bool IsRunning(SceneObject target, TweenKind? kind = null)
    {
        if (target.TweenRequests is not { } list) return false;
        foreach (var t in list)
            if (!t.Done && t.Running && (kind == null || t.Kind == kind)) return true;
        return false;
    }

    public bool HasAny(SceneObject target)
    {
        if (target.TweenRequests is not { } list) return false;
        foreach (var t in list)
            if (!t.Done) return true;
        return false;
    }

    /// <summary>An object that has ended gives up its requests at once, and its list of them:
    /// the pass that takes finished requests out then need not look for each in its list.</summary>
    internal void Drop(SceneObject target)
    {
        if (target.TweenRequests is not { } list) return;
        foreach (var t in list)
        {
            End(t);
            t.Dropped = true;
        }
        list.Clear();
        target.TweenRequests = null;
        spareLists.Push(list);
    }

    /// <summary>Removes the object's tweens, running and waiting, leaving it where it is.</summary>
    public void Stop(SceneObject target, TweenKind? kind = null)
    {
        if (target.TweenRequests is not { } list) return;
        foreach (var t in list)
            if (kind == null || t.Kind == kind) End(t);
    }

    private void Add(SceneObject target, TweenKind kind, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = spare.Count > 0 ? spare.Pop() : new Tween();
        t.Target = target;
        t.Kind = kind;
        t.Args = args;
        t.Requester = engine.RunningBehaviour;
        t.Running = false;
        t.Done = false;
        t.Age = 0;
        t.Fresh = true;
        t.Dropped = false;
        t.Elapsed = 0;
        tweens.Add(t);
        var list = target.TweenRequests ??= spareLists.Count > 0 ? spareLists.Pop() : new List<Tween>();
        list.Add(t);
    }

    internal void Advance(float dt)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Done) continue;
            if (t.Target.IsDestroyed) { End(t); continue; }
            if (t.Fresh) t.Fresh = false;
            else t.Age += dt;

            if (!t.Running)
            {
                if (t.Age + Epsilon < t.Args.Delay) continue;
                if (!Begin(t)) continue;
            }
            else
            {
                t.Elapsed += dt;
            }
            Apply(t);
        }

        // Finished requests go in one pass that keeps the order of the rest; a frame in which none
        // finished needs no pass.
        if (!anyDone) return;
        anyDone = false;
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.Done)
            {
                tweens[kept++] = t;
                continue;
            }
            if (!t.Dropped)
            {
                var list = t.Target.TweenRequests!;
                list.Remove(t);
                if (list.Count == 0)
                {
                    t.Target.TweenRequests = null;
                    spareLists.Push(list);
                }
            }
            t.Target = null!;
            t.Requester = null;
            t.Args = default;
            spare.Push(t);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private bool Begin(Tween t)
    {
        foreach (var other in t.Target.TweenRequests!)
        {
            if (other == t || other.Done || !other.Running || other.Kind != t.Kind) continue;
            if (t.SameValues(other)) { End(t); return false; }
            End(other);
        }
        t.Running = true;
        t.Elapsed = Math.Max(0, t.Age - t.Args.Delay);
        t.Start = Read(t);
        t.End = new Vector3(t.Args.X ?? t.Start.X, t.Args.Y ?? t.Start.Y, t.Args.Z ?? t.Start.Z);
        if (t.Args.Speed is float speed)
        {
            float distance = Vector3.Distance(t.Start, t.End);
            t.Duration = speed > 0 ? distance / speed : 0f;
        }
        else
        {
            t.Duration = MathF.Max(0f, t.Args.Time);
        }
        return true;
    }

    private void Apply(Tween t)
    {
        float p;
        bool finished = false;
        double d = t.Duration;
        if (d <= 0)
        {
            p = 1;
            finished = t.Args.Loop == LoopType.None;
        }
        else
        {
            double x = t.Elapsed / d;
            switch (t.Args.Loop)
            {
                case LoopType.None:
                    if (x + Epsilon >= 1) { x = 1; finished = true; }
                    break;
                case LoopType.Loop:
                    x -= Math.Floor(x + Epsilon);
                    if (x < 0) x = 0;
                    break;
                case LoopType.PingPong:
                    double leg = Math.Floor(x);
                    double frac = x - leg;
                    x = ((long)leg & 1) == 0 ? frac : 1 - frac;
                    break;
            }
            p = (float)x;
        }

        float e = finished ? 1f : Ease.Evaluate(t.Args.Ease, p);
        var v = t.Start + (t.End - t.Start) * e;
        Write(t, v);
        if (!finished) return;
        End(t);
        // A completion call ends with the behaviour that asked for it; the motion itself runs on.
        if (t.Args.OnComplete is { Length: > 0 } method && t.Requester is not { IsRemoved: true })
        {
            var receiver = t.Args.OnCompleteTarget ?? t.Target;
            if (!receiver.IsDestroyed) receiver.SendCall(method);
        }
    }

    // Moves of root objects and scales are most requests: their fields are read and written
    // directly, and the rest (world space under a parent, turns) apart, so that the common case
    // stays small.
    private static Vector3 Read(Tween t)
    {
        var o = t.Target;
        if (t.Kind == TweenKind.Scale) return o.LocalScale;
        if (t.Kind == TweenKind.Move && (t.Args.Space == Space.Local || o.Parent == null)) return o.LocalPosition;
        return ReadOther(t);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector3 ReadOther(Tween t)
    {
        var o = t.Target;
        return t.Kind switch
        {
            TweenKind.Move => o.Position,
            _ => t.EffectiveSpace == Space.World ? o.EulerAngles : o.LocalEulerAngles,
        };
    }

    // Only the components the request names are written: the others stay as they are now.
    private static void Write(Tween t, Vector3 v)
    {
        var cur = Read(t);
        var a = t.Args;
        var next = new Vector3(a.X.HasValue ? v.X : cur.X, a.Y.HasValue ? v.Y : cur.Y, a.Z.HasValue ? v.Z : cur.Z);
        var o = t.Target;
        if (t.Kind == TweenKind.Scale) o.LocalScale = next;
        else if (t.Kind == TweenKind.Move && (t.Args.Space == Space.Local || o.Parent == null)) o.LocalPosition = next;
        else WriteOther(t, next);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteOther(Tween t, Vector3 next)
    {
        var o = t.Target;
        if (t.Kind == TweenKind.Move) o.Position = next;
        else if (t.EffectiveSpace == Space.World) o.EulerAngles = next;
        else o.LocalEulerAngles = next;
    }

    internal void DropDestroyed()
    {
        foreach (var t in tweens)
            if (t.Target.IsDestroyed) End(t);
    }
}
