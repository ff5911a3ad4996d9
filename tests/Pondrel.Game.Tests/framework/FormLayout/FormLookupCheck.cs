using System.Reflection;
using Pondrel.Engine;

namespace Pondrel.Game.Tests.Framework.FormLayout;

/// <summary>
/// Holds the node look-ups of the game's components against the templates that carry them. A component's class
/// and its base classes are tied to a template by the component names the template carries, as the game
/// resolves them (the class name, or its <see cref="TemplateComponentAttribute"/> name).
/// </summary>
public sealed class FormLookupCheck(IReadOnlyList<FormNodes> forms, IReadOnlyList<NodeLookup> lookups, IReadOnlyDictionary<string, string[]> classesByComponent)
{
    /// <summary>A look-up a template lacks: the template, and the look-up with where it is made.</summary>
    public sealed record Miss(FormNodes? Form, NodeLookup Lookup)
    {
        public override string ToString() => Form == null
            ? $"no template has a node '{Lookup.Name}' that {Lookup.Type} looks up at {Lookup.Where}"
            : $"{Form.Form} ({Form.Archive}) has no node '{Lookup.Name}' that {Lookup.Type} looks up at {Lookup.Where}";
    }

    /// <summary>The look-ups tied to at least one template.</summary>
    public HashSet<NodeLookup> Tied { get; } = new(ReferenceEqualityComparer.Instance);

    public List<Miss> Run(Func<NodeLookup, bool> optional)
    {
        var byType = lookups.ToLookup(l => l.Type);
        var misses = new List<Miss>();
        foreach (var form in forms)
            foreach (var (component, paths) in form.Components)
            {
                if (!classesByComponent.TryGetValue(component, out var classes)) continue;
                foreach (var lookup in classes.SelectMany(c => byType[c]))
                {
                    Tied.Add(lookup);
                    if (Found(lookup, form, paths) is false && !optional(lookup)) misses.Add(new Miss(form, lookup));
                }
            }
        foreach (var lookup in lookups.Where(l => !Tied.Contains(l)))
            if (!Anywhere(lookup) && !optional(lookup)) misses.Add(new Miss(null, lookup));
        return misses;
    }

    /// <summary>Whether the look-up finds a node; null when its root is itself missing (that miss is reported once, for the root).</summary>
    private bool? Found(NodeLookup lookup, FormNodes form, IReadOnlyCollection<string> own)
    {
        if (lookup.Parent is { } parent)
        {
            var roots = Roots(parent, form, own);
            if (roots == null) return Anywhere(lookup);
            return roots.Count == 0 ? null : form.Resolve(lookup, roots).Count > 0;
        }
        return lookup.FromOwnNode ? form.Resolve(lookup, own).Count > 0 || IsTemplateCopy(lookup) : Anywhere(lookup);
    }

    // A form may hold a copy of another template that the code puts there, found by the template's name.
    private bool IsTemplateCopy(NodeLookup lookup) => forms.Any(f => f.Form == lookup.Name.Split('/')[0] && f.HasAnywhere(lookup));

    private static List<string>? Roots(NodeLookup lookup, FormNodes form, IReadOnlyCollection<string> own)
    {
        if (lookup.Parent is { } parent)
        {
            var roots = Roots(parent, form, own);
            return roots == null ? null : form.Resolve(lookup, roots);
        }
        return lookup.FromOwnNode ? form.Resolve(lookup, own) : null;
    }

    // A node the code came by otherwise may be anywhere in its form, or in a row or item made from another template.
    private bool Anywhere(NodeLookup lookup) => forms.Any(f => f.HasAnywhere(lookup));

    /// <summary>Each component name the game's templates can carry, with the class it makes and that class's bases in the game.</summary>
    public static Dictionary<string, string[]> ClassesByComponent(Assembly game)
    {
        var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract))
        {
            var name = type.GetCustomAttribute<TemplateComponentAttribute>()?.Name ?? type.Name;
            var chain = new List<string>();
            for (var t = type; t != null && t.Assembly == game; t = t.BaseType) chain.Add(SourceName(t));
            map[name] = chain.ToArray();
        }
        return map;
    }

    /// <summary>The class's name as the source writes it: nested types with '.', no generic arity.</summary>
    private static string SourceName(Type type)
    {
        var name = (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName!.Replace('+', '.');
        return string.Join('.', name.Split('.').Select(part => part.Split('`')[0]));
    }
}
