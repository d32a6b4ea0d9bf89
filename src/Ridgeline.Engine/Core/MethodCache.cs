/*
 * Turns method names into compiled delegates for behaviours and caches them, so repeated calls
 * skip reflection. BehaviourTypeInfo.Lookup scans a small table by reference and falls back to
 * MethodCache.Get, which keeps a dictionary per type and runs Build for an unknown name. Typed<T>
 * has its own caches for methods whose parameter is exactly T. A name without a fitting method is
 * cached as null, so callers must expect null. The small tables are replaced, not changed in
 * place, so a reader on another thread keeps arrays that belong together.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ridgeline.Engine;

/// <summary>Per-type facts about a behaviour: which lifecycle methods it overrides.</summary>
internal sealed class BehaviourTypeInfo
{
    public readonly bool hasUpdate, hasFixedUpdate, hasLateUpdate;

    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> _cache = new();

    BehaviourTypeInfo(Type t)
    {
        hasUpdate = Overrides(t, nameof(Behaviour.Update));
        hasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        hasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod returns the most derived match, so a type that overrides nothing gets
        // Behaviour's own method back and counts as false.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Threads that race here may construct two instances, but GetOrAdd keeps one and returns it to
    /// both.
    /// </summary>
    public static BehaviourTypeInfo For(Type t) => _cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    // Names seen by this type, matched by reference first: call sites pass literals, which are
    // interned, so the common case is a few pointer compares and no hashing. Copy-on-write.
    sealed class NameTable
    {
        public readonly string[] names;
        public readonly MethodCache.Entry?[] entries;
        public NameTable(string[] n, MethodCache.Entry?[] e) { names = n; entries = e; }
    }

    NameTable _names = new(Array.Empty<string>(), Array.Empty<MethodCache.Entry?>());

    /// <summary>
    /// The type must be the one this info was made for: the table is keyed by name alone, so a
    /// second type would be given the first one's entries.
    /// </summary>
    public MethodCache.Entry? Lookup(Type type, string name)
    {
        // Read once, so names and entries come from the same table even if another thread replaces
        // _names during the scan.
        var table = _names;
        var names = table.names;
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return table.entries[i];
        var e = MethodCache.Get(type, name);
        // The limit bounds the scan; later names still resolve through MethodCache.Get but are not
        // added. Null entries are stored as well, so a missing method is found just as fast. If
        // two threads add at once, one addition is lost and simply made again on a later lookup.
        if (names.Length < 32)
        {
            var n = new string[names.Length + 1];
            var en = new MethodCache.Entry?[names.Length + 1];
            names.CopyTo(n, 0);
            table.entries.CopyTo(en, 0);
            n[^1] = name;
            en[^1] = e;
            _names = new NameTable(n, en);
        }
        return e;
    }
}

/// <summary>
/// Methods looked up by name once per (type, name) and compiled into delegates, so calls by
/// name cost a dictionary lookup and a delegate call, never reflection.
/// </summary>
internal static class MethodCache
{
    internal sealed class Entry
    {
        public Action<Behaviour>? noArg;               // void M() or IEnumerator M()
        public Action<Behaviour, object?>? boxedArg;   // void M(T x) with conversion
        public Type? paramType;
        /// <summary>
        /// The no-argument method when there is one, otherwise the one-argument method.
        /// </summary>
        public MethodInfo? method;
        public MethodInfo? method0, method1;
        /// <summary>
        /// Set from the return type of the no-argument form.
        /// </summary>
        public bool isRoutine;
    }

    static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Entry?>> _byType = new();

    public static Entry? Get(Type type, string name)
    {
        var perType = _byType.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Entry?>(StringComparer.Ordinal));
        if (perType.TryGetValue(name, out var e)) return e;
        e = Build(type, name);
        // Two threads may both build this entry; the last write stays, and either result works the
        // same.
        perType[name] = e;
        return e;
    }

    static MethodInfo? Find(Type type, string name, int paramCount)
    {
        // Walking from derived to base with DeclaredOnly finds private methods of base classes,
        // which a plain GetMethods on the type leaves out, and lets the most derived match win.
        // Stopping before object keeps its methods from being called by name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (m.GetParameters().Length != paramCount) continue;
                // A method returning anything but void or an IEnumerator is passed over, and the
                // search goes on: a bool M() does not hide a void M() in a base class.
                if (m.ReturnType != typeof(void) && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                return m;
            }
        }
        return null;
    }

    /// <summary>
    /// This GetMethod overload finds public methods only. If StartCoroutine(IEnumerator) lost that
    /// signature, the field would be null and building a coroutine entry would throw.
    /// </summary>
    static readonly MethodInfo StartRoutine = typeof(Behaviour).GetMethod(nameof(Behaviour.StartCoroutine), new[] { typeof(IEnumerator) })!;

    static Entry? Build(Type type, string name)
    {
        // The two forms are looked up apart, so one entry can hold both M() and M(x), even when
        // they are declared at different levels of the hierarchy.
        var m0 = Find(type, name, 0);
        var m1 = Find(type, name, 1);
        if (m0 is null && m1 is null) return null;
        var e = new Entry();
        var self = Expression.Parameter(typeof(Behaviour), "b");
        var typed = Expression.Convert(self, type);
        if (m0 is not null)
        {
            Expression call = Expression.Call(typed, m0);
            // Calling an iterator method runs none of its body, so the compiled call hands the
            // iterator to StartCoroutine on the same behaviour.
            if (m0.ReturnType != typeof(void)) { call = Expression.Call(self, StartRoutine, Expression.Convert(call, typeof(IEnumerator))); e.isRoutine = true; }
            e.noArg = Expression.Lambda<Action<Behaviour>>(Expression.Block(typeof(void), call), self).Compile();
            e.method = m0;
            e.method0 = m0;
        }
        if (m1 is not null)
        {
            var pt = m1.GetParameters()[0].ParameterType;
            var arg = Expression.Parameter(typeof(object), "a");
            var convert = typeof(MethodCache).GetMethod(nameof(ConvertArg), BindingFlags.Static | BindingFlags.NonPublic)!;
            // Converting object to a value type is an unboxing and demands exactly that type, so
            // ConvertArg has to return a true instance of pt; a boxed int would fail for a float
            // parameter.
            Expression argExpr = Expression.Convert(Expression.Call(convert, arg, Expression.Constant(pt, typeof(Type))), pt);
            Expression call = Expression.Call(typed, m1, argExpr);
            if (m1.ReturnType != typeof(void)) call = Expression.Call(self, StartRoutine, Expression.Convert(call, typeof(IEnumerator)));
            e.boxedArg = Expression.Lambda<Action<Behaviour, object?>>(Expression.Block(typeof(void), call), self, arg).Compile();
            e.paramType = pt;
            e.method ??= m1;
            e.method1 = m1;
        }
        return e;
    }

    static object? ConvertArg(object? value, Type target)
    {
        // Null becomes the default of a value type, so an int parameter receives 0.
        if (value is null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(value)) return value;
        // Invariant culture makes the string "1.5" convert alike under any regional setting.
        // Halves round to the even neighbour: 2.5f reaches an int parameter as 2, and 3.5f as 4.
        if (value is IConvertible && (target.IsPrimitive || target.IsEnum))
            return target.IsEnum ? Enum.ToObject(target, value) : Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException($"cannot pass {value.GetType().Name} as {target.Name}");
    }

    /// <summary>Typed one-argument delegates, so value-type arguments are not boxed.</summary>
    internal static class Typed<T>
    {
        /// <summary>
        /// Static fields of a generic class exist once per T, so the key needs only type and name.
        /// </summary>
        static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, T>?> _cache = new();

        sealed class Recent
        {
            /// <summary>
            /// Parallel arrays: index i of each describes one (type, name) pair, so they must grow
            /// together.
            /// </summary>
            public readonly Type[] types; public readonly string[] names; public readonly Action<Behaviour, T>?[] calls;
            public Recent(Type[] t, string[] n, Action<Behaviour, T>?[] c) { types = t; names = n; calls = c; }
        }

        static Recent _recent = new(Array.Empty<Type>(), Array.Empty<string>(), Array.Empty<Action<Behaviour, T>?>());

        /// <summary>
        /// Null means no method takes exactly T and returns void; the caller then has to use
        /// another path, such as Entry.boxedArg.
        /// </summary>
        public static Action<Behaviour, T>? Get(Type type, string name)
        {
            var r = _recent;
            for (int i = 0; i < r.names.Length; i++)
                if (ReferenceEquals(r.names[i], name) && r.types[i] == type) return r.calls[i];
            var d = Resolve(type, name);
            // Once 64 pairs are held, further ones are served from _cache by hash on each call,
            // which keeps the scan above short.
            if (r.names.Length < 64)
            {
                int n = r.names.Length;
                var t2 = new Type[n + 1]; var n2 = new string[n + 1]; var c2 = new Action<Behaviour, T>?[n + 1];
                r.types.CopyTo(t2, 0); r.names.CopyTo(n2, 0); r.calls.CopyTo(c2, 0);
                t2[n] = type; n2[n] = name; c2[n] = d;
                _recent = new Recent(t2, n2, c2);
            }
            return d;
        }

        static Action<Behaviour, T>? Resolve(Type type, string name)
        {
            // Matches the name by text, so an equal string in another instance reuses the compiled
            // delegate. A hit may hold null, the mark of a known miss.
            if (_cache.TryGetValue((type, name), out var d)) return d;
            var m1 = Find(type, name, 1);
            // The type must match exactly because nothing is converted here: with M(float) and an
            // int argument d stays null, while boxedArg would turn 5 into 5f. Methods returning an
            // IEnumerator also give null, since a plain call would not start them.
            if (m1 is not null && m1.GetParameters()[0].ParameterType == typeof(T) && m1.ReturnType == typeof(void))
            {
                var self = Expression.Parameter(typeof(Behaviour), "b");
                var arg = Expression.Parameter(typeof(T), "a");
                d = Expression.Lambda<Action<Behaviour, T>>(Expression.Call(Expression.Convert(self, type), m1, arg), self, arg).Compile();
            }
            _cache[(type, name)] = d;
            return d;
        }
    }
}
