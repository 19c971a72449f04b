/*
 * Looks up a behaviour's public instance methods by name and hands back ready delegates, so
 * reflection over a type happens once. For builds and caches a table per runtime type; the
 * constructor filters the methods and has Bind wrap each one in a delegate that takes a plain
 * Behaviour. Callers then use Find to get the delegates, or Has to ask only whether a call would
 * land. A table's entries are filled in the constructor alone, so lookups on it take no lock.
 */
using System.Reflection;
using LittleBaker.Platform.Timing;

namespace LittleBaker.Platform.Scene;

/// <summary>Public methods reachable by name, bound once per behaviour type.</summary>
public sealed class MethodTable
{
    /// <summary>
    /// Overloads of one name share an entry, so several fields can be set: void Spawn() with
    /// IEnumerator&lt;Wait&gt; Spawn(int) fills Plain and RoutineWithInt. At least one is set in
    /// any entry Find returns.
    /// </summary>
    public sealed class Entry
    {
        public Action<Behaviour>? Plain;
        public Action<Behaviour, int>? WithInt;
        public Func<Behaviour, IEnumerator<Wait>>? Routine;
        public Func<Behaviour, int, IEnumerator<Wait>>? RoutineWithInt;
    }

    private static readonly Dictionary<Type, MethodTable> tables = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private MethodTable(Type type)
    {
        Func<MethodInfo, BindKind, Delegate>? bind = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            bool routine = m.ReturnType == typeof(IEnumerator<Wait>);
            // The return type must match exactly; a method returning the non-generic IEnumerator,
            // or a value, cannot be reached by name.
            if (m.ReturnType != typeof(void) && !routine) continue;
            if (ps.Length > 1 || (ps.Length == 1 && ps[0].ParameterType != typeof(int))) continue;
            if (!entries.TryGetValue(m.Name, out var e)) entries[m.Name] = e = new Entry();

            // Open delegates over the method itself: nothing is compiled, so the first call of a
            // type's method costs no more than any later one.
            // The binder is called through a delegate too: invoked by reflection, each type's binder
            // had a calling stub compiled for it at start-up.
            bind ??= Binder.MakeGenericMethod(type).CreateDelegate<Func<MethodInfo, BindKind, Delegate>>();
            if (ps.Length == 0)
            {
                if (routine) e.Routine ??= (Func<Behaviour, IEnumerator<Wait>>)bind(m, BindKind.Routine);
                else e.Plain ??= (Action<Behaviour>)bind(m, BindKind.Plain);
            }
            else
            {
                if (routine) e.RoutineWithInt ??= (Func<Behaviour, int, IEnumerator<Wait>>)bind(m, BindKind.RoutineWithInt);
                else e.WithInt ??= (Action<Behaviour, int>)bind(m, BindKind.WithInt);
            }
        }
    }

    private enum BindKind { Plain, WithInt, Routine, RoutineWithInt }

    private static readonly MethodInfo Binder = typeof(MethodTable).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// A delegate over T's method cannot be stored as one taking Behaviour, so a lambda casts the
    /// instance first. Passing a behaviour that is not a T throws InvalidCastException.
    /// </summary>
    private static Delegate Bind<T>(MethodInfo m, BindKind kind) where T : Behaviour
    {
        switch (kind)
        {
            case BindKind.Plain:
            {
                var d = m.CreateDelegate<Action<T>>();
                return (Action<Behaviour>)(b => d((T)b));
            }
            case BindKind.WithInt:
            {
                var d = m.CreateDelegate<Action<T, int>>();
                return (Action<Behaviour, int>)((b, n) => d((T)b, n));
            }
            case BindKind.Routine:
            {
                var d = m.CreateDelegate<Func<T, IEnumerator<Wait>>>();
                return (Func<Behaviour, IEnumerator<Wait>>)(b => d((T)b));
            }
            default:
            {
                var d = m.CreateDelegate<Func<T, int, IEnumerator<Wait>>>();
                return (Func<Behaviour, int, IEnumerator<Wait>>)((b, n) => d((T)b, n));
            }
        }
    }

    public static MethodTable For(Type type)
    {
        // Held while the table is built, so threads asking for the same type get one shared table.
        // If the constructor throws, nothing is cached.
        lock (tables)
        {
            if (!tables.TryGetValue(type, out var t)) tables[type] = t = new MethodTable(type);
            return t;
        }
    }

    public Entry? Find(string name) => entries.TryGetValue(name, out var e) ? e : null;

    /// <summary>Whether a call by this name, with or without a number, reaches a method.</summary>
    public bool Has(string name, bool withArgument)
    {
        var e = Find(name);
        if (e == null) return false;
        // A number may be dropped but never made up: with only void Open(), both forms give true,
        // while with only void Add(int), a call without a number gives false.
        return withArgument
            ? e.WithInt != null || e.RoutineWithInt != null || e.Plain != null || e.Routine != null
            : e.Plain != null || e.Routine != null;
    }
}
