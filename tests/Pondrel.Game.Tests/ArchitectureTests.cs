using Mono.Cecil;
using Mono.Cecil.Cil;
using Pondrel.Game.Model;
using Xunit.Abstractions;

namespace Pondrel.Game.Tests;

/// <summary>
/// Which of the game's folders may use which: a folder reaches only the layers below its own, so a change that
/// makes a lower folder reach up (or one feature reach into another) fails here, named with the two types that
/// make the edge. The edges still waiting to be cut are listed; the list may only shrink.
/// </summary>
public sealed class ArchitectureTests
{
    private readonly ITestOutputHelper _output;

    public ArchitectureTests(ITestOutputHelper output) { _output = output; }

    // A folder may use its own types and any folder of a lower layer; the top layer may use everything. The
    // developer switches need only the framework, so every folder above it may read them. The core game (board,
    // tiles, play screen) sits below the other features: the mini-games are boards built on its play screen.
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Framework"] = 0,
        ["DevSwitches"] = 1,
        ["Content"] = 2,
        ["Model"] = 3,
        ["Popups"] = 4,
        ["Sdk"] = 5,
        ["Online"] = 5,
        ["LevelEnd"] = 6,
        ["Gameplay"] = 7,
        ["Shop"] = 8,
        ["Collection"] = 8,
        ["Events"] = 8,
        ["EventGames"] = 8,
        ["MainPage"] = 9,
        ["App"] = TopLayer,
        ["DevTools"] = TopLayer,
        [RootArea] = TopLayer,
    };

    private const string RootArea = "(root)";
    private const int TopLayer = 10;

    // Namespaces below the game's own that belong to a folder's file.
    private static readonly Dictionary<string, string> NamedNamespaces = new(StringComparer.Ordinal)
    {
        ["EventGiftbag"] = "Events",
        ["GameDefiner"] = "Events",
        ["MyLeaderboard"] = "Online",
    };

    // Edges against the layers still waiting to be cut, "From -> To" (none today; a line is removed once its edge is
    // gone, and the test says when).
    private static readonly string[] Leftover = Array.Empty<string>();

    [Fact]
    public void Every_edge_between_the_game_folders_runs_down_the_layers_or_is_a_listed_leftover()
    {
        var edges = Edges(GameModule(), Game);
        var upward = edges.Where(e => !Allowed(e.Key.From, e.Key.To)).ToDictionary(e => e.Key, e => e.Value);
        int typePairs = edges.Values.Sum(v => v.Count), upwardTypePairs = upward.Values.Sum(v => v.Count);
        _output.WriteLine($"cross-folder edges: {edges.Count} ({typePairs} type pairs); upward: {upward.Count} ({upwardTypePairs} type pairs); listed leftovers: {Leftover.Length}");

        var listed = Leftover.ToHashSet(StringComparer.Ordinal);
        var unlisted = upward.Keys.Where(k => !listed.Contains(k.ToString())).OrderBy(k => k.ToString(), StringComparer.Ordinal).ToList();
        var gone = listed.Where(l => !upward.Keys.Any(k => k.ToString() == l)).OrderBy(l => l, StringComparer.Ordinal).ToList();

        var current = string.Join("\n", upward.OrderBy(e => e.Key.ToString(), StringComparer.Ordinal)
            .Select(e => $"        \"{e.Key}\", // {e.Value.Min(StringComparer.Ordinal)}"));
        Assert.True(unlisted.Count == 0 && gone.Count == 0,
            (unlisted.Count > 0 ? "Edges against the layers: " + string.Join("; ", unlisted.Select(k => $"{k} ({upward[k].Min(StringComparer.Ordinal)})")) + ".\n" : "")
            + (gone.Count > 0 ? "Listed edges that no longer exist (remove them): " + string.Join("; ", gone) + ".\n" : "")
            + "The upward edges today:\n" + current);
    }

    [Fact]
    public void Every_game_namespace_is_a_known_folder()
    {
        var unknown = GameModule().Types.Select(t => AreaOf(t.Namespace, Game)).Where(a => a != null && !Layers.ContainsKey(a)).Distinct().ToList();
        Assert.True(unknown.Count == 0, "Give these folders a layer: " + string.Join(", ", unknown));
    }

    [Fact]
    public void A_use_is_seen_in_each_place_code_can_name_a_type()
    {
        const string Fixture = "Pondrel.Game.Tests.LayerFixture";
        var module = ModuleDefinition.ReadModule(typeof(ArchitectureTests).Assembly.Location);
        var pairs = Assert.Single(Edges(module, Fixture)).Value;
        string[] expected =
        {
            "ByAttribute uses UsedAsAttribute", "ByBase uses UsedAsBase", "ByField uses UsedInField", "ByGenericArgument uses UsedAsArgument",
            "BySignature uses UsedInSignature", "ByBody uses UsedInBody", "ByCast uses UsedInCast", "ByLambda uses UsedInLambda",
            "ByNestedType uses UsedInNestedType", "ByStaticCall uses UsedByStaticCall",
        };
        Assert.Empty(expected.Except(pairs));
        Assert.DoesNotContain(pairs, p => p.StartsWith("Used", StringComparison.Ordinal));
    }

    private const string Game = "Pondrel.Game";

    private static bool Allowed(string from, string to) =>
        !Layers.TryGetValue(from, out int f) || !Layers.TryGetValue(to, out int t) || f == TopLayer || t < f;

    private readonly record struct Edge(string From, string To)
    {
        public override string ToString() => $"{From} -> {To}";
    }

    /// <summary>Every pair of folders one uses the other, with the type pairs that make each edge.</summary>
    private static Dictionary<Edge, HashSet<string>> Edges(ModuleDefinition module, string root)
    {
        var edges = new Dictionary<Edge, HashSet<string>>();
        foreach (var type in module.Types)
        {
            string? from = AreaOf(type.Namespace, root);
            if (from == null) continue;
            foreach (var used in TypesUsedBy(type))
            {
                var top = TopLevel(used);
                if (top.Scope != type.Module || AreaOf(top.Namespace, root) is not { } to || to == from) continue;
                var edge = new Edge(from, to);
                if (!edges.TryGetValue(edge, out var pairs)) edges[edge] = pairs = new HashSet<string>(StringComparer.Ordinal);
                pairs.Add($"{type.Name} uses {top.Name}");
            }
        }
        return edges;
    }

    private static ModuleDefinition? _module;

    private static ModuleDefinition GameModule() => _module ??= ModuleDefinition.ReadModule(typeof(ApplicationFacade).Assembly.Location);

    /// <summary>The folder a namespace below the root stands for; null for one outside it.</summary>
    private static string? AreaOf(string ns, string root)
    {
        if (ns == root) return RootArea;
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        string first = ns[(root.Length + 1)..].Split('.')[0];
        return NamedNamespaces.GetValueOrDefault(first, first);
    }

    private static TypeReference TopLevel(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>The types a type and everything nested in it name: in signatures, attributes and method bodies.</summary>
    private static IEnumerable<TypeReference> TypesUsedBy(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t)
        {
            while (t is TypeSpecification spec)
            {
                if (t is GenericInstanceType generic) foreach (var a in generic.GenericArguments) Add(a);
                if (t is IModifierType modified) Add(modified.ModifierType);
                t = spec.ElementType;
            }
            if (t != null && t is not GenericParameter) found.Add(t);
        }
        void Attributes(ICustomAttributeProvider p) { foreach (var a in p.CustomAttributes) Add(a.AttributeType); }
        void Member(MemberReference m)
        {
            switch (m)
            {
                case TypeReference t: Add(t); break;
                case FieldReference f: Add(f.DeclaringType); Add(f.FieldType); break;
                case MethodReference r:
                    Add(r.DeclaringType); Add(r.ReturnType);
                    foreach (var p in r.Parameters) Add(p.ParameterType);
                    if (r is GenericInstanceMethod g) foreach (var a in g.GenericArguments) Add(a);
                    break;
            }
        }

        foreach (var t in Nested(type))
        {
            Attributes(t);
            Add(t.BaseType);
            foreach (var i in t.Interfaces) Add(i.InterfaceType);
            foreach (var g in t.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType);
            foreach (var f in t.Fields) { Attributes(f); Add(f.FieldType); }
            foreach (var p in t.Properties) { Attributes(p); Add(p.PropertyType); }
            foreach (var e in t.Events) { Attributes(e); Add(e.EventType); }
            foreach (var m in t.Methods)
            {
                Attributes(m);
                Member(m);
                foreach (var g in m.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Add(v.VariableType);
                foreach (var h in m.Body.ExceptionHandlers) Add(h.CatchType);
                foreach (var i in m.Body.Instructions)
                    if (i.Operand is MemberReference r) Member(r);
            }
        }
        return found;
    }

    private static IEnumerable<TypeDefinition> Nested(TypeDefinition type) =>
        new[] { type }.Concat(type.NestedTypes.SelectMany(Nested));
}
