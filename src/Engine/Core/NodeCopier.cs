using System.Collections;
using System.Reflection;

namespace Pondrel.Engine;

/// <summary>
/// Copies a node tree with its components (the instance of a template). Component fields are copied;
/// fields that point at nodes or components inside the copied tree are pointed at their copies, and
/// lists, arrays and dictionaries are copied rather than shared. Creation hooks run once the whole copy is built.
/// </summary>
public static class NodeCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    // Bound once as a delegate: called through reflection, each copy paid an invocation and the first ones a compiled stub.
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    public static Node Instantiate(Node source, Node? parent = null, bool keepWorldPlacement = false)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var (from, to) in map)
            if (from is Component) RemapFields((Component)to, map);
        // Attach to the scene last so creation hooks see a whole, wired tree.
        if (parent != null) copy.SetParent(parent, keepWorldPlacement);
        else copy.SetParent(null);
        // Under a parent that is not active yet the copy's rectangle has not woken to hear of its new parent:
        // it is placed by its anchors now, as it would have been.
        if (copy.GetComponent<RectTransform>() is { Awoken: false } rect) rect.FollowParent();
        return copy;
    }

    private static Node CopyTree(Node src, Dictionary<object, object> map)
    {
        var n = Node.CreateDetached(src.Name);
        map[src] = n;
        n.Tag = src.Tag;
        n.LocalPosition = src.LocalPosition;
        n.LocalRotation = src.LocalRotation;
        n.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) n.SetActive(false);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var clone = (Component)ShallowCopy(c);
            clone.ResetForCopy();
            clone.Node = n;
            n.ComponentList.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed || child.PendingDestroy) continue;
            var cc = CopyTree(child, map);
            cc.SetParentDetached(n);
        }
        return n;
    }

    private static void RemapFields(Component target, Dictionary<object, object> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                // Handlers belong to the original's listeners, not to the copy.
                f.SetValue(target, null);
                continue;
            }
            var v = f.GetValue(target);
            if (v == null) continue;
            if (v is Node or Component)
            {
                if (map.TryGetValue(v, out var mapped)) f.SetValue(target, mapped);
            }
            else if (v is Array arr && !f.FieldType.GetElementType()!.IsValueType)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                f.SetValue(target, copy);
            }
            else if (v is Array valueArr) f.SetValue(target, valueArr.Clone());
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(target, copy);
            }
            else if (v is IDictionary dict && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                // A form filled by its opener must not fill the template, and with it every later copy.
                var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                var copy = (IDictionary)Activator.CreateInstance(v.GetType(), comparer)!;
                foreach (DictionaryEntry e in dict) copy[e.Key] = e.Value != null && map.TryGetValue(e.Value, out var m) ? m : e.Value;
                f.SetValue(target, copy);
            }
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
