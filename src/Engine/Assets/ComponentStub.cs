namespace Pondrel.Engine;

/// <summary>
/// Stands for a component whose type the writer cannot reference (the game's own components, in the asset
/// builder): written under <see cref="TypeName"/> with <see cref="Fields"/> as its members, and read back as that
/// registered type. Never made from a template.
/// </summary>
public sealed class ComponentStub : Component
{
    [TemplateIgnore] public string TypeName { get; set; } = "";
    /// <summary>Member name to value, of the kinds templates store.</summary>
    [TemplateIgnore] public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    public ComponentStub Set(string member, object? value)
    {
        Fields[member] = value;
        return this;
    }
}
