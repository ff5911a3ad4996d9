using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The node paths of every template a build packs, with the game components each node carries, written as
/// "form-nodes.json" beside the archives. The game never reads it: its tests hold the screens' node look-ups
/// against it, so a node renamed here is caught before it becomes a dead button.
/// </summary>
public sealed class FormNodeIndex
{
    public const string FileName = "form-nodes.json";

    private readonly List<FormEntry> _forms = new();

    /// <summary>One template: its archive, its name, its node paths below the root ("" is the root) and the game components by node path.</summary>
    public sealed record FormEntry(string Archive, string Form, List<string> Nodes, SortedDictionary<string, List<string>> Components);

    public IReadOnlyList<FormEntry> Forms => _forms;

    /// <summary>Adds the template to the archive and records its nodes.</summary>
    public void AddTemplate(ArchiveWriter writer, string name, Node root)
    {
        Record(writer.ArchiveName, name, root);
        writer.AddTemplate(name, root);
    }

    public void Record(string archive, string form, Node root)
    {
        var nodes = new List<string>();
        var components = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var node in root.SelfAndDescendants())
        {
            var path = node == root ? "" : node.Path[(root.Path.Length + 1)..];
            nodes.Add(path);
            foreach (var stub in node.Components.OfType<ComponentStub>())
            {
                if (!components.TryGetValue(stub.TypeName, out var at)) components[stub.TypeName] = at = new List<string>();
                at.Add(path);
            }
        }
        _forms.Add(new FormEntry(archive, form, nodes, components));
    }

    public void Write(string streamingDir)
    {
        var path = Path.Combine(streamingDir, FileName);
        File.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(_forms, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
    }
}
