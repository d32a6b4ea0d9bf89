/*
 * Enforces the layer order of the game's folders by reflection over the compiled assembly.
 * FolderOf maps a type to its folder, and References collects every edge between two folders from
 * signatures, local variables and the IL of method bodies. The tests then compare those edges with
 * the Rank table, search them for cycles and keep the two game modes apart. The last test guards
 * the scan itself, since a scan that found nothing would let the other edge checks pass.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Ridgeline.Game.Tests.Architecture;

/// <summary>
/// The game's folders are namespaces, and a folder may reference only its own or lower ranks.
/// This table is the one written-down layer order; src/Ridgeline.Game/README.md explains it.
/// </summary>
public class LayeringTests
{
    // Lower number = lower layer. Folders of the same rank may not reference each other in a loop.
    public static readonly IReadOnlyDictionary<string, int> Rank = new Dictionary<string, int>
    {
        ["Art"] = 0,
        ["Localization"] = 0,
        ["Core"] = 1,
        ["Audio"] = 2,
        ["Ads"] = 2,
        ["Crosspromo"] = 2,
        ["Enemies"] = 3,
        ["Player"] = 4,
        ["Store"] = 5,
        ["Menus"] = 6,
        ["Rescue"] = 7, // the fire rescue: its scenes need none of the shared scene builders
        ["Scenes"] = 8,
        ["Classic"] = 9, // the older convoy mode: its level scene builds on the battlefield stages
        [""] = 10, // Ridgeline.Game itself: the scene catalogue and the setup that installs it
    };

    /// <summary>
    /// Everything is measured against this assembly: types outside it have no folder and so never
    /// form an edge.
    /// </summary>
    static readonly Assembly Game = typeof(GameSetup).Assembly;

    /// <summary>The folder of a game type ("" for the root namespace), or null for anything outside the game.</summary>
    static string? FolderOf(Type t)
    {
        while (t.IsNested) t = t.DeclaringType!;
        if (t.Assembly != Game) return null;
        var ns = t.Namespace;
        if (ns is null) return null; // compiler details such as <PrivateImplementationDetails>
        if (ns == "Ridgeline.Game") return "";
        // the more-games screens keep the publisher's namespace but live in crosspromo/
        if (ns == "Orvanta") return "Crosspromo";
        // The final dot keeps a namespace that merely starts with the same letters, such as
        // Ridgeline.GameTools, from matching.
        const string prefix = "Ridgeline.Game.";
        if (!ns.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = ns[prefix.Length..];
        // Only the first part counts: Ridgeline.Game.Ads.Banners belongs to "Ads".
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Every folder-to-folder reference, with the type pairs behind it, so a failure says where to look.</summary>
    static Dictionary<(string From, string To), SortedSet<string>> References()
    {
        var found = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var type in Game.GetTypes())
        {
            var from = FolderOf(type);
            if (from is null) continue;
            // Records an edge from the type being scanned to each folder named in the target. A
            // target may be null, which Expand turns into nothing.
            void Note(Type? target, string where)
            {
                foreach (var t in Expand(target))
                {
                    var to = FolderOf(t);
                    // References within one folder are always allowed, so they are left out here
                    // and no edge ever points back to its own folder.
                    if (to is null || to == from) continue;
                    // The sorted set drops repeated entries and keeps the failure text in the same
                    // order from run to run.
                    if (!found.TryGetValue((from, to), out var seen)) found[(from, to)] = seen = new SortedSet<string>(StringComparer.Ordinal);
                    seen.Add($"{type.FullName} ({where}) -> {t.FullName}");
                }
            }

            Note(type.BaseType, "base");
            // GetInterfaces also returns interfaces inherited from a base type, so those count as
            // references of this type too.
            foreach (var i in type.GetInterfaces()) Note(i, "interface");
            // DeclaredOnly matters: inherited members are scanned with the type that declares
            // them, and without it a derived class in another folder would be charged with its
            // base class's references.
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Note(f.FieldType, "field " + f.Name);
            foreach (var p in type.GetProperties(all)) Note(p.PropertyType, "property " + p.Name);
            foreach (var e in type.GetEvents(all)) Note(e.EventHandlerType, "event " + e.Name);
            var bodies = new List<MethodBase>(type.GetMethods(all));
            bodies.AddRange(type.GetConstructors(all));
            foreach (var m in bodies)
            {
                if (m is MethodInfo mi) Note(mi.ReturnType, "return of " + m.Name);
                foreach (var p in m.GetParameters()) Note(p.ParameterType, "parameter of " + m.Name);
                var body = m.GetMethodBody();
                // Abstract and interface methods without a body end here; their return and
                // parameter types are already noted.
                if (body is null) continue;
                foreach (var v in body.LocalVariables) Note(v.LocalType, "local in " + m.Name);
                foreach (var t in TypesInBody(m, body)) Note(t, "body of " + m.Name);
            }
        }
        return found;
    }

    /// <summary>
    /// Splits a type into the types it is made of, so a game type inside a container is not missed.
    /// List&lt;Enemy[]&gt; yields the list type and then, by recursion through the argument and the
    /// array, Enemy. A bare generic parameter names no concrete type and yields nothing.
    /// </summary>
    static IEnumerable<Type> Expand(Type? t)
    {
        if (t is null) yield break;
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType())) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
    }

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value gives, so two-byte opcodes have negative
    /// keys: 0xFE01 is stored as -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types a method body touches through calls, object creation, fields and type tokens.</summary>
    static IEnumerable<Type> TypesInBody(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Inside generic code a token may stand for a type parameter, which ResolveMember can only
        // resolve with the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            // 0xFE announces a two-byte opcode. The cast to short turns 0xFE01 into -511, matching
            // the key in OpCodesByValue.
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodesByValue[value];
            // Each case must move pos by the exact size of the operand. One byte too few or too
            // many and operand bytes would be read as opcodes, giving false references or a failed
            // lookup.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                        case MethodBase mb:
                            // Parameter types of the called method are not reported here. The type
                            // arguments are, so a call like GetComponent<Loading>() counts as a
                            // reference to Loading.
                            yield return mb.DeclaringType!;
                            if (mb is MethodInfo r) yield return r.ReturnType;
                            if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                            break;
                    }
                    break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, pos);
                    // A switch holds a count and then that many 4-byte offsets: with n = 3 the
                    // operand takes 4 + 12 = 16 bytes.
                    pos += 4 + 4 * n;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: pos += 8; break;
                // The remaining kinds, such as long branches, 32-bit integers, strings and
                // single-precision floats, take 4 bytes.
                default: pos += 4; break;
            }
        }
    }

    [Fact]
    public void Every_game_namespace_is_a_ranked_folder()
    {
        // OfType drops the nulls but keeps "", so the root namespace needs a rank too. The next
        // test relies on this one, because Rank throws for a folder it does not list.
        var unranked = Game.GetTypes().Select(FolderOf).OfType<string>().Distinct().Where(f => !Rank.ContainsKey(f)).ToList();
        Assert.Empty(unranked);
    }

    [Fact]
    public void No_folder_references_a_higher_layer()
    {
        // Ads (2) using Store (5) is reported, while Store using Ads is fine. Equal ranks pass
        // here and are left to the cycle test.
        var upward = References()
            .Where(r => Rank[r.Key.From] < Rank[r.Key.To])
            .SelectMany(r => r.Value.Select(v => $"{r.Key.From} -> {r.Key.To}: {v}"))
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(upward.Count == 0, "upward references:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Folders_have_no_cycles()
    {
        // A lookup gives an empty sequence for a missing key, so a folder without outgoing
        // references needs no special case.
        var edges = References().Keys.ToLookup(e => e.From, e => e.To);
        var state = new Dictionary<string, int>(); // 1 on the stack, 2 done
        var stack = new List<string>();
        string? cycle = null;
        // Depth-first walk. Meeting a folder that is still on the stack closes a loop, and
        // SkipWhile cuts off the way into it: with Menus, Ads, Audio on the stack and an edge back
        // to Ads, the result is "Ads -> Audio -> Ads".
        void Visit(string f)
        {
            state[f] = 1;
            stack.Add(f);
            foreach (var to in edges[f])
            {
                if (cycle is not null) return;
                if (state.GetValueOrDefault(to) == 1) { cycle = string.Join(" -> ", stack.SkipWhile(s => s != to).Append(to)); return; }
                if (state.GetValueOrDefault(to) == 0) Visit(to);
            }
            stack.RemoveAt(stack.Count - 1);
            state[f] = 2;
        }
        // Starts from every folder not yet visited, since some cannot be reached from the others,
        // and stops at the first cycle.
        foreach (var f in Rank.Keys) if (cycle is null && state.GetValueOrDefault(f) == 0) Visit(f);
        Assert.Null(cycle);
    }

    [Fact]
    public void Game_modes_do_not_use_each_other()
    {
        // The rank check alone would let Classic (9) use Rescue (7); here both directions are
        // forbidden.
        string[] modes = { "Rescue", "Classic" };
        var across = References().Where(r => modes.Contains(r.Key.From) && modes.Contains(r.Key.To))
            .SelectMany(r => r.Value).ToList();
        Assert.True(across.Count == 0, "one mode uses another:\n" + string.Join("\n", across));
    }

    [Fact]
    public void The_scan_sees_references_made_only_inside_method_bodies()
    {
        // GameSetup.Install names the scenes only inside its body; if the IL scan broke, this edge would vanish
        Assert.Contains(("", "Scenes"), References().Keys);
    }
}
