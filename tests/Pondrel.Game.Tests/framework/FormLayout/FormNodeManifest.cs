using System.Text.Json;

namespace Pondrel.Game.Tests.Framework.FormLayout;

/// <summary>One template as the asset builder wrote it: node paths below its root ("" is the root) and the game components by node path.</summary>
public sealed record FormNodes(string Archive, string Form, List<string> Nodes, Dictionary<string, List<string>> Components)
{
    /// <summary>
    /// The nodes a look-up finds from each of <paramref name="roots"/>, as the game searches: a path from the root
    /// itself, or a name or path below any node under the root.
    /// </summary>
    public List<string> Resolve(NodeLookup lookup, IReadOnlyCollection<string> roots)
    {
        var found = new List<string>();
        foreach (var root in roots)
        {
            var prefix = root.Length == 0 ? "" : root + "/";
            foreach (var path in Nodes)
            {
                if (path.Length <= prefix.Length || !path.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var below = path[prefix.Length..];
                if (below == lookup.Name || (lookup.Kind == LookupKind.Below && below.EndsWith("/" + lookup.Name, StringComparison.Ordinal)))
                    found.Add(path);
            }
        }
        return found;
    }

    /// <summary>Whether the look-up finds a node of this template wherever it starts, the template's root included (a copy of it is a node too).</summary>
    public bool HasAnywhere(NodeLookup lookup)
    {
        foreach (var path in Nodes)
        {
            var full = path.Length == 0 ? Form : Form + "/" + path;
            if (full == lookup.Name || full.EndsWith("/" + lookup.Name, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>The node paths of every template the build packed ("form-nodes.json" beside the archives).</summary>
public static class FormNodeManifest
{
    public const string FileName = "form-nodes.json";

    public static List<FormNodes> Load(string streamingDir)
    {
        var path = Path.Combine(streamingDir, FileName);
        var forms = JsonSerializer.Deserialize<List<FormNodes>>(File.ReadAllBytes(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        return forms ?? throw new InvalidDataException($"{path} holds no forms.");
    }
}
