using System.Linq.Expressions;
using System.Reflection;
using LittleBaker.Platform.Timing;

namespace LittleBaker.Platform.Scene;

/// <summary>Public methods reachable by name, compiled once per behaviour type.</summary>
public sealed class MethodTable
{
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
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            bool routine = m.ReturnType == typeof(IEnumerator<Wait>);
            if (m.ReturnType != typeof(void) && !routine) continue;
            if (ps.Length > 1 || (ps.Length == 1 && ps[0].ParameterType != typeof(int))) continue;
            if (!entries.TryGetValue(m.Name, out var e)) entries[m.Name] = e = new Entry();

            var self = Expression.Parameter(typeof(Behaviour), "self");
            var typed = Expression.Convert(self, type);
            if (ps.Length == 0)
            {
                var call = Expression.Call(typed, m);
                if (routine) e.Routine ??= Expression.Lambda<Func<Behaviour, IEnumerator<Wait>>>(call, self).Compile();
                else e.Plain ??= Expression.Lambda<Action<Behaviour>>(call, self).Compile();
            }
            else
            {
                var arg = Expression.Parameter(typeof(int), "arg");
                var call = Expression.Call(typed, m, arg);
                if (routine) e.RoutineWithInt ??= Expression.Lambda<Func<Behaviour, int, IEnumerator<Wait>>>(call, self, arg).Compile();
                else e.WithInt ??= Expression.Lambda<Action<Behaviour, int>>(call, self, arg).Compile();
            }
        }
    }

    public static MethodTable For(Type type)
    {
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
        return withArgument
            ? e.WithInt != null || e.RoutineWithInt != null || e.Plain != null || e.Routine != null
            : e.Plain != null || e.Routine != null;
    }
}
