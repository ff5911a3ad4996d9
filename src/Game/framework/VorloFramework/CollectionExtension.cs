/*
 * Adds search, replace, copy, drain and removal helpers to lists, linked lists, dictionaries and
 * concurrent queues. List and linked-list searches go through ElementEquals, so one equality rule
 * decides what matches, and ObjectComparer offers the same rule wherever an IEqualityComparer is
 * accepted. Dictionary helpers rely on the map's own key lookup instead.
 */
using System.Collections.Concurrent;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Collection helpers with the framework's element equality: by value for values and texts, identity otherwise.</summary>
public static class CollectionExtension
{
    /// <summary>
    /// The declared type T picks the rule, not the runtime type. Two separate boxes of 5 match when
    /// T is object, while two List&lt;int&gt; instances with the same contents don't match when T
    /// is List&lt;int&gt;.
    /// </summary>
    internal static bool ElementEquals<T>(T a, T b)
    {
        var t = typeof(T);
        if (t.IsValueType || t == typeof(string) || t == typeof(object)) return Equals(a, b);
        return ReferenceEquals(a, b);
    }

    public static void AddOrReplace<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, TValue element, Action<TValue>? release = null)
    {
        if (map.TryGetValue(key, out var old))
        {
            // The old value is released while the map still holds it, so a throwing callback
            // leaves the entry unreplaced. New keys never reach the callback.
            release?.Invoke(old);
            map[key] = element;
        }
        else map.Add(key, element);
    }

    public static Dictionary<TKey, TValue>? Clone<TKey, TValue>(this Dictionary<TKey, TValue>? map) where TKey : notnull =>
        map == null ? null : new Dictionary<TKey, TValue>(map);

    public static bool ContainElement<T>(this IList<T> list, T value)
    {
        try { foreach (var e in list) if (ElementEquals(e, value)) return true; return false; }
        catch (Exception e) { Log.Error("ContainElement: " + e.Message); return false; }
    }

    /// <summary>
    /// A miss also leaves index at 0, so check the returned bool before using it.
    /// </summary>
    public static bool ContainElement<T>(this IList<T> list, T value, out int index)
    {
        index = 0;
        try
        {
            for (int i = 0; i < list.Count; i++) if (ElementEquals(list[i], value)) { index = i; return true; }
            return false;
        }
        catch (Exception e) { Log.Error("ContainElement: " + e.Message); return false; }
    }

    /// <summary>
    /// Null means an empty list or a caught failure; a search without a match returns an empty
    /// result. The nodes are the list's own, so callers can unlink them directly.
    /// </summary>
    public static List<LinkedListNode<T>>? FindElementNode<T>(this LinkedList<T> list, T value, bool firstOnly)
    {
        if (list.Count == 0) return null;
        try
        {
            var found = new List<LinkedListNode<T>>();
            for (var n = list.First; n != null; n = n.Next)
            {
                if (!ElementEquals(n.Value, value)) continue;
                found.Add(n);
                if (firstOnly) break;
            }
            return found;
        }
        catch (Exception e) { Log.Error("FindElementNode: " + e.Message); return null; }
    }

    /// <summary>
    /// Drains the queue rather than taking a snapshot. If another consumer empties it after the
    /// IsEmpty check, the result is an empty array, not null.
    /// </summary>
    public static T[]? GetAllElementsInArray<T>(this ConcurrentQueue<T> queue)
    {
        if (queue.IsEmpty) return null;
        var list = new List<T>();
        while (queue.TryDequeue(out var e)) list.Add(e);
        return list.ToArray();
    }

    public static bool RemoveElement<T>(this IList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++)
            if (ElementEquals(list[i], value)) { list.RemoveAt(i); return true; }
        return false;
    }

    public static void RemoveElement<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key) => map.Remove(key);

    public static bool RemoveElement<T>(this LinkedList<T> list, T value, bool firstOnly)
    {
        try
        {
            // Matches are collected before any is unlinked, because removing a node clears the
            // Next link that the walk follows.
            var nodes = list.FindElementNode(value, firstOnly);
            if (nodes != null) foreach (var n in nodes) list.Remove(n);
            return true;
        }
        catch (Exception e) { Log.Error("RemoveElement: " + e.Message); return false; }
    }
}

/// <summary>An equality comparer built on the framework's element equality.</summary>
public sealed class ObjectComparer<T> : IEqualityComparer<T>
{
    /// <summary>
    /// A replacement must equate only objects with equal GetHashCode results when used in hashed
    /// collections, since hashing doesn't consult it.
    /// </summary>
    public Func<T?, T?, bool> CompareFunction { get; set; }

    public ObjectComparer() { CompareFunction = (a, b) => CollectionExtension.ElementEquals(a, b); }

    public static ObjectComparer<T> GetComparer() => new();

    public bool Equals(T? x, T? y)
    {
        try { return CompareFunction(x, y); }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} \n {1}", "Unable to compare, please check the code", e));
            return false;
        }
    }

    public int GetHashCode(T obj) => obj?.GetHashCode() ?? 0;
}
