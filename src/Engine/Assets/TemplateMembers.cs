/*
 * Decides by reflection which fields and properties of a type a template stores, and wraps each
 * one in an object with a common Get and Set. Of walks a component's class chain and keeps the
 * members whose type passes IsStorable; that test can lead to PlainMembers, which applies
 * IsStorable in turn to the members of a struct or small class. Both lists are cached per type and
 * handed out as the cached arrays themselves, so callers must not change them. TemplateSerializer
 * uses the same lists for writing and reading and matches members by name.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Pondrel.Engine;

/// <summary>
/// The members of a component type that templates store: public instance fields and public read/write
/// properties, declared on the type and its bases above <see cref="Component"/>, of a storable type.
/// </summary>
internal sealed class TemplateMember
{
    /// <summary>
    /// One of these two is set, by whichever constructor ran; Get and Set test _field and otherwise
    /// rely on _property.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TemplateMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    public TemplateMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);
    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value); else _property!.SetValue(target, value);
    }

    private static readonly Dictionary<Type, TemplateMember[]> Cache = new();

    public static TemplateMember[] Of(Type type)
    {
        // Held while the list is built, and PlainMembers takes the PlainCache lock inside it.
        // PlainMembers must not call Of, or two threads could take the two locks in opposite order
        // and deadlock.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var ms)) return ms;
            var chain = new List<Type>();
            // The walk stops below Component, so Enabled is not in the list; the serializer writes
            // that flag itself.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<TemplateMember>();
            // A name is taken once, from the class nearest the base: if a subclass hides Width,
            // the base's entry stays. The reader builds a dictionary from these names, which would
            // throw on a duplicate.
            var seen = new HashSet<string>();
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                // Reflection promises no order of members, so sorting by token keeps the written
                // order steady.
                foreach (var f in t.GetFields(F).OrderBy(f => f.MetadataToken))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(TemplateIgnoreAttribute)) || !IsStorable(f.FieldType)) continue;
                    if (seen.Add(f.Name)) list.Add(new TemplateMember(f));
                }
                foreach (var p in t.GetProperties(F).OrderBy(p => p.MetadataToken))
                {
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                    if (p.IsDefined(typeof(TemplateIgnoreAttribute)) || !IsStorable(p.PropertyType)) continue;
                    if (seen.Add(p.Name)) list.Add(new TemplateMember(p));
                }
            }
            ms = list.ToArray();
            Cache[type] = ms;
            return ms;
        }
    }

    /// <summary>Values, node/component references, asset references, plain data, and flat lists or arrays of those.</summary>
    public static bool IsStorable(Type t)
    {
        if (IsScalar(t) || IsReference(t) || IsPlainData(t)) return true;
        // One level of nesting is allowed: List<int> passes through its element type, while
        // List<List<int>> fails because List<int> is none of the three kinds.
        var e = ElementType(t);
        return e != null && (IsScalar(e) || IsReference(e) || IsPlainData(e));
    }

    private static readonly Dictionary<Type, TemplateMember[]?> PlainCache = new();
    /// <summary>
    /// The types this thread is in the middle of examining. It starts null on each thread, hence
    /// the ??= in PlainMembers.
    /// </summary>
    [ThreadStatic] private static HashSet<Type>? _inProgress;

    /// <summary>
    /// A struct (a padding, a pair) or a sealed class with a public parameterless constructor (a colour gradient)
    /// whose public members are storable: stored member by member.
    /// </summary>
    public static bool IsPlainData(Type t) => PlainMembers(t) != null;

    public static TemplateMember[]? PlainMembers(Type t)
    {
        // A class must have a public parameterless constructor because the reader creates the
        // object through Activator, and must be sealed so that no subclass with further members
        // can stand in its place.
        bool candidate = t.IsValueType && !t.IsPrimitive && !t.IsEnum && !IsScalar(t) && Nullable.GetUnderlyingType(t) == null
            || t.IsClass && t.IsSealed && t != typeof(string) && !typeof(Component).IsAssignableFrom(t) && t != typeof(Node)
               && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(IArchiveAsset).IsAssignableFrom(t)
               && t.GetConstructor(Type.EmptyTypes) != null && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
        if (!candidate) return null;
        lock (PlainCache)
        {
            if (PlainCache.TryGetValue(t, out var cached)) return cached;
            _inProgress ??= new HashSet<Type>();
            // The lock is re-entrant, so the recursion through IsStorable arrives here on the same
            // thread. For a struct S with int A and List<S> Kids, the inner question about S gets
            // null, uncached, so Kids is dropped and S is stored with A alone.
            if (!_inProgress.Add(t)) return null; // a type that holds itself is not plain data
            try
            {
                const BindingFlags F = BindingFlags.Instance | BindingFlags.Public;
                var list = new List<TemplateMember>();
                foreach (var f in t.GetFields(F).OrderBy(f => f.MetadataToken))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(TemplateIgnoreAttribute)) && IsStorable(f.FieldType)) list.Add(new TemplateMember(f));
                foreach (var p in t.GetProperties(F).OrderBy(p => p.MetadataToken))
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true
                        && !p.IsDefined(typeof(TemplateIgnoreAttribute)) && IsStorable(p.PropertyType)) list.Add(new TemplateMember(p));
                // Null instead of an empty array, so that a non-null answer means there is
                // something to store. The null is cached as well.
                var result = list.Count > 0 ? list.ToArray() : null;
                PlainCache[t] = result;
                return result;
            }
            finally { _inProgress.Remove(t); }
        }
    }

    public static bool IsScalar(Type t) =>
        t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr) || t == typeof(string) || t == typeof(decimal) || t.IsEnum
        || t == typeof(Color) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(RectF);

    /// <summary>Nodes, components, and class types that may hold an asset taken from an archive.</summary>
    public static bool IsReference(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) && ElementType(t) == null
        && !typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(object) && t != typeof(Type) && !t.IsSubclassOf(typeof(MemberInfo));

    /// <summary>The element type of T[] or List&lt;T&gt;; null for anything else.</summary>
    public static Type? ElementType(Type t)
    {
        // Arrays of higher rank and classes derived from List<T> give null, so they are not
        // treated as lists.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }
}
