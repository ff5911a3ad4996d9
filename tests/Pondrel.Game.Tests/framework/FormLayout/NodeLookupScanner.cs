using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pondrel.Game.Tests.Framework.FormLayout;

/// <summary>How a look-up matches: a name or path below any node of its root, or a path from the root itself.</summary>
public enum LookupKind { Below, FromRoot }

/// <summary>
/// One node look-up by a constant name, in the class that makes it. Its root is the component's own node, the node
/// another look-up found (<see cref="Parent"/>), or a node the code came by otherwise (neither set).
/// </summary>
public sealed record NodeLookup(string Type, string Name, LookupKind Kind, bool FromOwnNode, NodeLookup? Parent, string Where)
{
    public override string ToString() => $"{Type} looks up '{Name}' ({Where})";
}

/// <summary>
/// Reads C# source with Roslyn and lists every node look-up whose name is a constant: the scene helper's search,
/// the node's own Find and FindDirect, and any method that hands one of its string parameters on as such a name
/// (a screen's private Find helper). Reading the source sees every look-up, also those on roads no test walks,
/// and the semantic model tells a node's Find from a list's and resolves named constants.
/// </summary>
public static class NodeLookupScanner
{
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private enum RootKind { OwnNode, Parameter, Other }

    /// <summary>A method that looks up the name it is given: which parameter names the node and where the search starts.</summary>
    private sealed record Forwarder(int NameIndex, LookupKind Kind, RootKind Root, int RootIndex);

    /// <summary>The look-ups in the sources of <paramref name="folder"/> below <paramref name="root"/>, named by their paths from the root.</summary>
    public static List<NodeLookup> ScanFolder(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        var files = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(dir, f)))
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)));
        return Scan(files);
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar, '/')[0] is "obj" or "bin";

    /// <summary>The look-ups in the given sources (relative path, text), compiled against the assemblies the tests run with.</summary>
    public static List<NodeLookup> Scan(IEnumerable<(string Path, string Text)> sources)
    {
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "ImplicitUsings.cs"));
        var compilation = CSharpCompilation.Create("Scanned", trees, LoadedReferences.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var calls = trees.Select(t => (Model: compilation.GetSemanticModel(t), Calls: t.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>().ToList())).ToList();
        // Binding every call is slow: only calls by a look-up's name, or a helper's, are looked at closely.
        var names = new HashSet<string>(StringComparer.Ordinal) { "FindTheChildNode", "Find", "FindDirect" };
        var forwarders = new Dictionary<IMethodSymbol, Forwarder>(SymbolEqualityComparer.Default);
        // A helper may call another helper: repeat until no new one turns up.
        for (bool found = true; found;)
        {
            var known = new Dictionary<IMethodSymbol, Forwarder>(forwarders, SymbolEqualityComparer.Default);
            var added = calls.AsParallel()
                .SelectMany(f => f.Calls.Where(c => CalledName(c) is { } n && names.Contains(n)).Select(c => AsForwarder(c, f.Model, known)))
                .OfType<(IMethodSymbol Method, Forwarder Forwarder)>().ToList();
            found = false;
            foreach (var (method, forwarder) in added)
            {
                if (!forwarders.TryAdd(method, forwarder)) continue;
                names.Add(method.Name);
                found = true;
            }
        }

        return calls.AsParallel().AsOrdered()
            .SelectMany(f => f.Calls.Where(c => CalledName(c) is { } n && names.Contains(n)).Select(c => ToLookup(c, f.Model, forwarders)))
            .OfType<NodeLookup>().ToList();
    }

    /// <summary>The method this look-up sits in, when the look-up's name is one of that method's parameters.</summary>
    private static (IMethodSymbol, Forwarder)? AsForwarder(InvocationExpressionSyntax call, SemanticModel model, Dictionary<IMethodSymbol, Forwarder> known)
    {
        if (Describe(call, model, known) is not { } d) return null;
        if (d.NameExpr is not IdentifierNameSyntax id || model.GetSymbolInfo(id).Symbol is not IParameterSymbol p) return null;
        if (p.ContainingSymbol is not IMethodSymbol method || known.ContainsKey(method.OriginalDefinition)) return null;
        var (root, rootIndex) = ClassifyRoot(d.RootExpr, model, method);
        return (method.OriginalDefinition, new Forwarder(p.Ordinal, d.Kind, root, rootIndex));
    }

    private static string? CalledName(InvocationExpressionSyntax call) => call.Expression switch
    {
        SimpleNameSyntax id => id.Identifier.ValueText,
        MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
        MemberBindingExpressionSyntax b => b.Name.Identifier.ValueText,
        _ => null,
    };

    private static readonly Lazy<List<MetadataReference>> LoadedReferences = new(() => References().ToList());

    private static IEnumerable<MetadataReference> References()
    {
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        // The game's own assembly is what the sources compile to; the rest of the test's folder is what they reference.
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(f => Path.GetFileName(f) is not ("Pondrel.dll" or "Pondrel.Game.Tests.dll"));
        return platform.Concat(beside).DistinctBy(Path.GetFileName).Select(f => MetadataReference.CreateFromFile(f));
    }

    private sealed record Call(ExpressionSyntax NameExpr, ExpressionSyntax? RootExpr, LookupKind Kind, Forwarder? Via);

    /// <summary>The call as a look-up (its name and root expressions), or null when it is no look-up.</summary>
    private static Call? Describe(InvocationExpressionSyntax call, SemanticModel model, Dictionary<IMethodSymbol, Forwarder> forwarders)
    {
        if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol method) return null;
        var args = call.ArgumentList.Arguments;
        var type = method.ContainingType;
        if (method.Name == "FindTheChildNode" && type.Name == "SceneHelper" && args.Count == 2)
            return new Call(args[1].Expression, args[0].Expression, LookupKind.Below, null);
        if (method.Name is "Find" or "FindDirect" && type.Name == "Node" && type.ContainingNamespace.ToDisplayString() == "Pondrel.Engine" && args.Count == 1)
            return new Call(args[0].Expression, Receiver(call), method.Name == "Find" ? LookupKind.Below : LookupKind.FromRoot, null);
        if (forwarders.TryGetValue(method.OriginalDefinition, out var f) && f.NameIndex < args.Count && args.All(a => a.NameColon == null))
        {
            var root = f.Root == RootKind.Parameter && f.RootIndex < args.Count ? args[f.RootIndex].Expression : null;
            return new Call(args[f.NameIndex].Expression, root, f.Kind, f);
        }
        return null;
    }

    private static NodeLookup? ToLookup(InvocationExpressionSyntax call, SemanticModel model, Dictionary<IMethodSymbol, Forwarder> forwarders)
    {
        if (Describe(call, model, forwarders) is not { } d) return null;
        if (model.GetConstantValue(d.NameExpr) is not { HasValue: true, Value: string name } || name.Length == 0) return null;
        if (model.GetEnclosingSymbol(call.SpanStart)?.ContainingType is not { } owner) return null;
        var kind = d.Kind == LookupKind.Below && d.Via == null && name.Contains('/') && IsNodeFind(call, model) ? LookupKind.FromRoot : d.Kind;
        bool own;
        NodeLookup? parent = null;
        if (d.Via is { Root: not RootKind.Parameter } via) own = via.Root == RootKind.OwnNode;
        else
        {
            var root = Unwrap(d.RootExpr);
            own = ClassifyRoot(root, model, null).Root == RootKind.OwnNode;
            if (root is InvocationExpressionSyntax inner) parent = ToLookup(inner, model, forwarders);
        }
        var line = call.GetLocation().GetLineSpan();
        return new NodeLookup(owner.OriginalDefinition.ToDisplayString(FullName), name, kind, own, parent,
            $"{line.Path}:{line.StartLinePosition.Line + 1}");
    }

    private static readonly SymbolDisplayFormat FullName = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.None);

    // A node's Find takes a path with '/' from the node itself; the scene helper's search tries it below every node.
    private static bool IsNodeFind(InvocationExpressionSyntax call, SemanticModel model) =>
        model.GetSymbolInfo(call).Symbol is IMethodSymbol { Name: "Find", ContainingType.Name: "Node" };

    /// <summary>Where a search starts: the component's own node, a parameter of <paramref name="within"/>, or elsewhere.</summary>
    private static (RootKind Root, int Index) ClassifyRoot(ExpressionSyntax? expr, SemanticModel model, IMethodSymbol? within)
    {
        expr = Unwrap(expr);
        if (expr == null) return (RootKind.Other, -1);
        var symbol = model.GetSymbolInfo(expr).Symbol;
        if (symbol is IParameterSymbol p)
            return SymbolEqualityComparer.Default.Equals(p.ContainingSymbol, within) ? (RootKind.Parameter, p.Ordinal) : (RootKind.Other, -1);
        bool onThis = expr is IdentifierNameSyntax || expr is MemberAccessExpressionSyntax { Expression: ThisExpressionSyntax or BaseExpressionSyntax };
        if (onThis && symbol is IPropertySymbol { Name: "Node" } prop && prop.ContainingType.ToDisplayString() == "Pondrel.Engine.Component")
            return (RootKind.OwnNode, -1);
        return (RootKind.Other, -1);
    }

    private static ExpressionSyntax? Unwrap(ExpressionSyntax? e)
    {
        while (true)
        {
            switch (e)
            {
                case ParenthesizedExpressionSyntax p: e = p.Expression; break;
                case PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } s: e = s.Operand; break;
                default: return e;
            }
        }
    }

    /// <summary>What a member call is made on, also through "?.".</summary>
    private static ExpressionSyntax? Receiver(InvocationExpressionSyntax call)
    {
        switch (call.Expression)
        {
            case MemberAccessExpressionSyntax m: return m.Expression;
            case MemberBindingExpressionSyntax:
                for (SyntaxNode? n = call.Parent; n != null; n = n.Parent)
                    if (n is ConditionalAccessExpressionSyntax c && c.WhenNotNull.Span.Contains(call.Span)) return c.Expression;
                return null;
            default: return null;
        }
    }
}
