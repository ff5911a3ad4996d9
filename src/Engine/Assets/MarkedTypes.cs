using System.Reflection;
using System.Reflection.Metadata;

namespace Pondrel.Engine;

/// <summary>
/// The types of an assembly that carry <see cref="TemplateComponentAttribute"/>, read from its metadata tables
/// rather than by reflection: asking every type of the game's assembly for its attributes loads all of them, tens of
/// milliseconds of a start, where the tables name the marked few without loading any.
/// </summary>
internal static class MarkedTypes
{
    /// <summary>A marked type: its assembly, its full name (as <see cref="Assembly.GetType(string)"/> takes it), its template name.</summary>
    // A class, not a tuple: the framework's collections over a tuple would be compiled afresh at every start.
    public sealed record Mark(Assembly Assembly, string FullName, string Name);

    private static readonly string AttributeNamespace = typeof(TemplateComponentAttribute).Namespace!;
    private const string AttributeName = nameof(TemplateComponentAttribute);

    /// <summary>The assembly's marked types; null when its metadata cannot be read in place.</summary>
    public static unsafe List<Mark>? Read(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return null;
        var reader = new MetadataReader(blob, length);
        var marked = new List<Mark>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            foreach (var attributeHandle in type.GetCustomAttributes())
            {
                var attribute = reader.GetCustomAttribute(attributeHandle);
                if (!IsTheMark(reader, attribute)) continue;
                var name = NameArgument(reader, attribute) ?? reader.GetString(type.Name);
                marked.Add(new Mark(assembly, FullName(reader, type), name));
                break;
            }
        }
        return marked;
    }

    private static bool IsTheMark(MetadataReader reader, CustomAttribute attribute)
    {
        StringHandle name, ns;
        switch (attribute.Constructor.Kind)
        {
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)attribute.Constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, ns) = (reference.Name, reference.Namespace);
                break;
            case HandleKind.MethodDefinition:
                var declaring = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)attribute.Constructor).GetDeclaringType());
                (name, ns) = (declaring.Name, declaring.Namespace);
                break;
            default:
                return false;
        }
        return reader.StringComparer.Equals(name, AttributeName) && reader.StringComparer.Equals(ns, AttributeNamespace);
    }

    // The attribute's one constructor argument, the template name; null when it gives none.
    private static string? NameArgument(MetadataReader reader, CustomAttribute attribute)
    {
        var value = reader.GetBlobReader(attribute.Value);
        if (value.Length < 3 || value.ReadUInt16() != 1) return null;
        return value.ReadSerializedString();
    }

    private static string FullName(MetadataReader reader, TypeDefinition type)
    {
        var name = reader.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil) return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}
