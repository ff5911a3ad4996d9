/*
 * Turns a node tree into JSON and back, taking two steps each way so that references may point
 * forwards as well as backwards. Serialize first numbers the nodes and live components, then
 * writes them, with WriteContext turning member values into JSON. Deserialize has Build create the
 * nodes and components in file order and queue their fields, then fill the members through
 * ReadContext once everything exists. Both directions depend on the same positions, on the names
 * in ComponentTypes and on the member lists of TemplateMember. Damage to the tree's structure
 * throws, while a bad member is usually logged and skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pondrel.Engine;

/// <summary>
/// Writes a node tree (names, tags, active flags, placement, components with their stored members) as JSON,
/// and reads it back into a detached prototype tree. References to nodes and components of the same tree are
/// written as indices; references to objects taken from an archive as the archive, asset and sub-asset names,
/// resolved on reading among the archives that are loaded then.
/// </summary>
public static class TemplateSerializer
{
    /// <summary>
    /// Build refuses a file with a higher number and accepts an equal or lower one, so a change
    /// that this reader could not follow needs a higher number.
    /// </summary>
    public const int FormatVersion = 1;

    // ---------------- writing ----------------

    /// <summary>The tree under <paramref name="root"/> as JSON. Throws when a component type is not registered.</summary>
    public static byte[] Serialize(Node root)
    {
        // The position in this list is the node's number in the file. The root must come first and
        // a parent before its children, because Build rejects a parent index that is not smaller
        // than the node's own.
        var nodes = root.SelfAndDescendants().ToList();
        // Compared by identity, so two nodes that happened to count as equal would still get their
        // own numbers.
        var nodeIndex = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < nodes.Count; i++) nodeIndex[nodes[i]] = i;
        var compIndex = new Dictionary<Component, (int, int)>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < nodes.Count; i++)
        {
            // Destroyed components are left out before counting, just as the writing loop skips
            // them, so j is the position in the written array. With A, a destroyed B and C on node
            // 4, C becomes (4, 1).
            var live = nodes[i].Components.Where(c => !c.IsDestroyed).ToList();
            for (int j = 0; j < live.Count; j++) compIndex[live[j]] = (i, j);
        }

        using var ms = new MemoryStream();
        // The writer is disposed at the end of this block, which flushes it; taking the stream's
        // bytes any earlier could lose the tail.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            var ctx = new WriteContext(w, nodeIndex, compIndex, root.Name);
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("nodes");
            foreach (var n in nodes)
            {
                w.WriteStartObject();
                w.WriteString("name", n.Name);
                // Values at their default are left out to keep the text short, and the reader then
                // leaves the new node as it was created. A changed default would change the
                // meaning of files already written.
                if (n.Tag != "Untagged") w.WriteString("tag", n.Tag);
                if (!n.ActiveSelf) w.WriteBoolean("active", false);
                // The root gets -1 even when it hangs under a parent, since that parent is outside
                // the template and has no number.
                w.WriteNumber("parent", n == root ? -1 : nodeIndex[n.Parent!]);
                if (n.LocalPosition != Vector2.Zero) WriteFloats(w, "pos", n.LocalPosition.X, n.LocalPosition.Y);
                if (n.LocalRotation != 0) w.WriteNumber("rot", n.LocalRotation);
                if (n.LocalScale != Vector2.One) WriteFloats(w, "scale", n.LocalScale.X, n.LocalScale.Y);
                w.WriteStartArray("components");
                foreach (var c in n.Components)
                {
                    if (c.IsDestroyed) continue;
                    // A stub is written under the type name it carries and not under its own
                    // class, with its values taken from Fields.
                    var stub = c as ComponentStub;
                    var typeName = stub != null
                        ? (string.IsNullOrEmpty(stub.TypeName) ? throw new InvalidOperationException($"Template '{root.Name}': a component stub on '{n.Path}' has no type name.") : stub.TypeName)
                        : ComponentTypes.NameOf(c.GetType())
                          ?? throw new InvalidOperationException($"Template '{root.Name}': component {c.GetType().FullName} on '{n.Path}' is not registered in ComponentTypes.");
                    w.WriteStartObject();
                    w.WriteString("type", typeName);
                    if (!c.Enabled) w.WriteBoolean("enabled", false);
                    w.WriteStartObject("fields");
                    if (stub != null)
                    {
                        // A stub has no declared member types, so each value's runtime type serves
                        // as the declared one.
                        foreach (var (name, v) in stub.Fields)
                        {
                            if (v == null || !ctx.CanWrite(v.GetType(), v)) continue;
                            w.WritePropertyName(name);
                            ctx.WriteValue(v.GetType(), v, $"{n.Path}.{typeName}.{name}");
                        }
                    }
                    else foreach (var m in TemplateMember.Of(c.GetType()))
                    {
                        var v = m.Get(c);
                        // A skipped member has no entry in the file, so on reading it keeps the
                        // value the component's constructor gave it. The test comes before the
                        // property name because a name must be followed by a value.
                        if (v == null || !ctx.CanWrite(m.Type, v)) continue;
                        w.WritePropertyName(m.Name);
                        ctx.WriteValue(m.Type, v, $"{n.Path}.{typeName}.{m.Name}");
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Holds the writer and the two number tables for one Serialize call, so that the recursion in
    /// WriteValue need not pass them along.
    /// </summary>
    private sealed class WriteContext(Utf8JsonWriter w, Dictionary<Node, int> nodes, Dictionary<Component, (int, int)> comps, string template)
    {
        /// <summary>Whether a non-null value is worth writing: runtime objects that are not assets are skipped.</summary>
        public bool CanWrite(Type declared, object v)
        {
            if (TemplateMember.IsScalar(declared)) return true;
            if (v is Node || v is Component) return true;
            // A list is accepted as a whole; its elements are tested one at a time in WriteValue.
            if (TemplateMember.ElementType(declared) != null) return true;
            // Judged by the runtime type, since a member may be declared as a base class of what
            // it holds.
            return AssetOrigin.TryGet(v, out _) || TemplateMember.PlainMembers(v.GetType()) != null;
        }

        /// <summary>
        /// Writes exactly one JSON value on every path, null if nothing better fits, because the
        /// caller has already written a property name or is inside an array.
        /// </summary>
        public void WriteValue(Type declared, object? v, string where)
        {
            switch (v)
            {
                case null: w.WriteNullValue(); return;
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                // Stored by name, so renumbering an enum does no harm, but a renamed value is no
                // longer found on reading. Combined flags come out as "A, B", which Enum.TryParse
                // accepts.
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case float f: w.WriteNumberValue(f); return;
                case double d: w.WriteNumberValue(d); return;
                case decimal m: w.WriteNumberValue(m); return;
                case char ch: w.WriteStringValue(ch.ToString()); return;
                case Color c: Floats(c.R, c.G, c.B, c.A); return;
                case Vector2 v2: Floats(v2.X, v2.Y); return;
                case Vector3 v3: Floats(v3.X, v3.Y, v3.Z); return;
                case Vector4 v4: Floats(v4.X, v4.Y, v4.Z, v4.W); return;
                case RectF r: Floats(r.X, r.Y, r.Width, r.Height); return;
                case Node n:
                    // A node missing from the table lies outside the tree and has no number that
                    // the reader could resolve.
                    if (nodes.TryGetValue(n, out var ni)) { w.WriteStartObject(); w.WriteNumber("$node", ni); w.WriteEndObject(); }
                    else { Log.Warn($"Template '{template}': {where} points outside the template; stored empty."); w.WriteNullValue(); }
                    return;
                case Component c:
                    // Destroyed components were never numbered, so a reference to one also ends in
                    // the warning and a null.
                    if (comps.TryGetValue(c, out var ci))
                    {
                        w.WriteStartObject(); w.WriteStartArray("$component"); w.WriteNumberValue(ci.Item1); w.WriteNumberValue(ci.Item2); w.WriteEndArray(); w.WriteEndObject();
                    }
                    else { Log.Warn($"Template '{template}': {where} points outside the template; stored empty."); w.WriteNullValue(); }
                    return;
            }
            // The integer types remain here. Decimal holds the whole range of long and ulong
            // exactly, where a double would lose digits above 2^53.
            if (v.GetType().IsPrimitive) { w.WriteNumberValue(Convert.ToDecimal(v, CultureInfo.InvariantCulture)); return; }
            var elem = TemplateMember.ElementType(declared);
            if (elem != null && v is IList list)
            {
                w.WriteStartArray();
                foreach (var e in list)
                {
                    // An element that cannot be written becomes null instead of being dropped, so
                    // the later ones keep their index: [a, x, b] becomes [a, null, b].
                    if (e != null && !CanWrite(elem, e)) { w.WriteNullValue(); continue; }
                    WriteValue(elem, e, where);
                }
                w.WriteEndArray();
                return;
            }
            // Tested before plain data, so an object that came from an archive is written as its
            // address even if its members could be stored.
            if (AssetOrigin.TryGet(v, out var a))
            {
                w.WriteStartObject();
                w.WriteString("$asset", a.Archive);
                w.WriteString("name", a.Asset);
                if (a.SubAsset != null) w.WriteString("sub", a.SubAsset);
                w.WriteEndObject();
                return;
            }
            // Writable members are nested as an object; the others are left out and keep what the
            // constructor sets when read.
            if (TemplateMember.PlainMembers(v.GetType()) is { } members)
            {
                w.WriteStartObject();
                foreach (var m in members)
                {
                    var mv = m.Get(v);
                    if (mv == null || !CanWrite(m.Type, mv)) continue;
                    w.WritePropertyName(m.Name);
                    WriteValue(m.Type, mv, where + "." + m.Name);
                }
                w.WriteEndObject();
                return;
            }
            // Reached when none of the forms above fits; the null completes the property or array
            // slot already begun.
            w.WriteNullValue();
        }

        private void Floats(params float[] values)
        {
            w.WriteStartArray();
            foreach (var f in values) w.WriteNumberValue(f);
            w.WriteEndArray();
        }
    }

    // ---------------- reading ----------------

    /// <summary>
    /// A detached prototype tree from JSON. Unknown component types and unreadable members are logged and skipped;
    /// asset references whose archive is not loaded are logged and left empty. Throws <see cref="ArchiveFormatException"/>
    /// when the text is not a template at all.
    /// </summary>
    public static Node Deserialize(ReadOnlySpan<byte> json, string templateName)
    {
        // The bytes are copied because JsonDocument keeps reading from its memory after Parse
        // returns, which a span cannot provide.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray()); }
        catch (JsonException e) { throw new ArchiveFormatException($"Template '{templateName}' is not valid JSON: {e.Message}", e); }
        // The queued fields in Build are views into this document, so it must stay open until
        // Build has returned.
        using (doc)
        {
            // JsonElement reports a wrong kind, a missing property, a number out of range or a
            // short array through these exception types. They are turned into
            // ArchiveFormatException so that callers see one kind of failure for a damaged
            // template.
            try { return Build(doc.RootElement, templateName); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException or ArgumentException)
            {
                throw new ArchiveFormatException($"Template '{templateName}' is damaged: {e.Message}", e);
            }
        }
    }

    private static Node Build(JsonElement rootEl, string templateName)
    {
        int format = rootEl.GetProperty("format").GetInt32();
        if (format > FormatVersion) throw new ArchiveFormatException($"Template '{templateName}' has format {format}; this build reads up to {FormatVersion}.");
        var nodeEls = rootEl.GetProperty("nodes");
        int count = nodeEls.GetArrayLength();
        if (count == 0) throw new ArchiveFormatException($"Template '{templateName}' has no nodes.");
        var nodes = new Node[count];
        var comps = new List<Component?>[count];
        // Components with their unread fields and the path used in log messages, kept until all
        // nodes and components exist.
        var pending = new List<(Component, JsonElement, string)>();

        int i = 0;
        foreach (var ne in nodeEls.EnumerateArray())
        {
            var n = Node.CreateDetached(ne.GetProperty("name").GetString() ?? "");
            if (ne.TryGetProperty("tag", out var tag)) n.Tag = tag.GetString() ?? "Untagged";
            if (ne.TryGetProperty("pos", out var pos)) n.LocalPosition = new Vector2(F(pos, 0), F(pos, 1));
            if (ne.TryGetProperty("rot", out var rot)) n.LocalRotation = rot.GetSingle();
            if (ne.TryGetProperty("scale", out var sc)) n.LocalScale = new Vector2(F(sc, 0), F(sc, 1));
            if (ne.TryGetProperty("active", out var act) && !act.GetBoolean()) n.SetActive(false);
            int parent = ne.GetProperty("parent").GetInt32();
            // The first node must have parent -1, and node 3 may name 0, 1 or 2. This ensures that
            // nodes[parent] is already built, and rules out cycles and a second root.
            if (i == 0 && parent != -1 || i > 0 && (parent < 0 || parent >= i))
                throw new ArchiveFormatException($"Template '{templateName}': node {i} has a bad parent index {parent}.");
            if (i > 0) n.SetParentDetached(nodes[parent]);
            nodes[i] = n;
            comps[i] = new List<Component?>();
            foreach (var ce in ne.GetProperty("components").EnumerateArray())
            {
                var typeName = ce.GetProperty("type").GetString() ?? "";
                if (!ComponentTypes.TryGetType(typeName, out var type))
                {
                    Log.Error($"Template '{templateName}': unknown component type '{typeName}' on '{n.Path}' skipped.");
                    // The null holds the place of the skipped component. If entry 0 is unknown, a
                    // reference to [2, 1] still finds the second component of node 2.
                    comps[i].Add(null);
                    continue;
                }
                var c = (Component)Activator.CreateInstance(type)!;
                n.AddComponent(c);
                if (ce.TryGetProperty("enabled", out var en) && !en.GetBoolean()) c.Enabled = false;
                comps[i].Add(c);
                if (ce.TryGetProperty("fields", out var fields)) pending.Add((c, fields, $"{n.Path}.{typeName}"));
            }
            i++;
        }

        // Members last, so that references to any node or component of the tree can be resolved.
        var ctx = new ReadContext(nodes, comps, templateName);
        foreach (var (c, fields, where) in pending)
        {
            // Keyed by name, so the order of the fields in the file does not matter.
            var members = TemplateMember.Of(c.GetType()).ToDictionary(m => m.Name);
            foreach (var p in fields.EnumerateObject())
            {
                if (!members.TryGetValue(p.Name, out var m))
                {
                    Log.Warn($"Template '{templateName}': {where} has no member '{p.Name}'; skipped.");
                    continue;
                }
                // Guards a single member: a wrong kind of value or a setter that throws costs that
                // member, and the rest of the template is still read. ArchiveFormatException
                // passes through, because ResolveAsset uses it to stop the whole build.
                try
                {
                    // When TryRead returns false, Set is not called and the member keeps its
                    // constructed value.
                    if (ctx.TryRead(m.Type, p.Value, $"{where}.{p.Name}", out var value)) m.Set(c, value);
                }
                catch (Exception e) when (e is not ArchiveFormatException)
                {
                    Log.Warn($"Template '{templateName}': {where}.{p.Name} could not be read ({e.GetType().Name}: {e.Message}); skipped.");
                }
            }
        }
        // The parent check has made node 0 the root, with the others below it.
        return nodes[0];
    }

    /// <summary>
    /// Throws if the array is too short. For a node's position or scale that makes the whole
    /// template count as damaged; for a component member it is caught in Build and just that member
    /// is skipped.
    /// </summary>
    private static float F(JsonElement arr, int i) => arr[i].GetSingle();

    private sealed class ReadContext(Node[] nodes, List<Component?>[] comps, string template)
    {
        /// <summary>
        /// Returns true when value should be assigned, which includes a null for a type that allows
        /// it, and false when the target should stay as it is. It may also throw on a wrong JSON
        /// kind, which Build catches per member.
        /// </summary>
        public bool TryRead(Type t, JsonElement e, string where, out object? value)
        {
            value = null;
            // A null is a real value for a class or nullable type, but an int or a Vector2 cannot
            // take it and is left alone.
            if (e.ValueKind == JsonValueKind.Null) return !t.IsValueType || Nullable.GetUnderlyingType(t) != null;
            var u = Nullable.GetUnderlyingType(t) ?? t;
            if (u == typeof(string)) { value = e.GetString(); return true; }
            if (u == typeof(bool)) { value = e.GetBoolean(); return true; }
            if (u.IsEnum)
            {
                // Accepts the number as well as the name; names are matched without regard to
                // case.
                if (e.ValueKind == JsonValueKind.Number) { value = Enum.ToObject(u, e.GetInt64()); return true; }
                if (Enum.TryParse(u, e.GetString(), true, out var ev)) { value = ev; return true; }
                Log.Warn($"Template '{template}': {where} has no value '{e.GetString()}' in {u.Name}; skipped.");
                return false;
            }
            if (u == typeof(float)) { value = e.GetSingle(); return true; }
            if (u == typeof(double)) { value = e.GetDouble(); return true; }
            if (u == typeof(decimal)) { value = e.GetDecimal(); return true; }
            if (u == typeof(char)) { var s = e.GetString(); value = string.IsNullOrEmpty(s) ? '\0' : s[0]; return true; }
            // Convert checks the range, so 300 for a byte throws OverflowException and the member
            // is skipped, not wrapped round to 44.
            if (u.IsPrimitive) { value = Convert.ChangeType(e.GetDecimal(), u, CultureInfo.InvariantCulture); return true; }
            if (u == typeof(Color)) { value = new Color(F(e, 0), F(e, 1), F(e, 2), F(e, 3)); return true; }
            if (u == typeof(Vector2)) { value = new Vector2(F(e, 0), F(e, 1)); return true; }
            if (u == typeof(Vector3)) { value = new Vector3(F(e, 0), F(e, 1), F(e, 2)); return true; }
            if (u == typeof(Vector4)) { value = new Vector4(F(e, 0), F(e, 1), F(e, 2), F(e, 3)); return true; }
            if (u == typeof(RectF)) { value = new RectF(F(e, 0), F(e, 1), F(e, 2), F(e, 3)); return true; }

            var elem = TemplateMember.ElementType(u);
            if (elem != null)
            {
                var items = new List<object?>();
                foreach (var x in e.EnumerateArray())
                    items.Add(TryRead(elem, x, where, out var xv) ? xv : DefaultOf(elem));
                if (u.IsArray)
                {
                    // The element type is known only at run time, so the array is made through
                    // reflection with its exact length and filled afterwards.
                    var arr = Array.CreateInstance(elem, items.Count);
                    for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                    value = arr;
                }
                else
                {
                    var list = (IList)Activator.CreateInstance(u)!;
                    foreach (var x in items) list.Add(x);
                    value = list;
                }
                return true;
            }

            if (e.ValueKind != JsonValueKind.Object) { Log.Warn($"Template '{template}': {where} is not a reference; skipped."); return false; }
            // The keys starting with $ are tested before plain data. A C# member name cannot
            // contain $, so they cannot be confused with stored members.
            if (e.TryGetProperty("$node", out var ni))
            {
                int k = ni.GetInt32();
                // Besides the range, the member's type must be able to hold a Node, or assigning
                // it would fail.
                if (k < 0 || k >= nodes.Length || !u.IsAssignableFrom(typeof(Node))) { Log.Warn($"Template '{template}': {where} has a bad node reference; left empty."); return false; }
                value = nodes[k];
                return true;
            }
            if (e.TryGetProperty("$component", out var ci))
            {
                int a = ci[0].GetInt32(), b = ci[1].GetInt32();
                // Both indices are checked before use, and the result is also null for a component
                // whose type was unknown. Such a gap and a component of the wrong type are both
                // reported as missing.
                var c = a >= 0 && a < comps.Length && b >= 0 && b < comps[a].Count ? comps[a][b] : null;
                if (c == null || !u.IsInstanceOfType(c)) { Log.Warn($"Template '{template}': {where} points at a component that is missing; left empty."); return false; }
                value = c;
                return true;
            }
            if (e.TryGetProperty("$asset", out var arch))
            {
                var address = new AssetAddress(arch.GetString() ?? "", e.GetProperty("name").GetString() ?? "",
                    e.TryGetProperty("sub", out var sub) ? sub.GetString() : null);
                // An asset that cannot be found gives false, so the member is not touched.
                value = ResolveAsset(address, u, where);
                return value != null;
            }
            if (TemplateMember.PlainMembers(u) is { } members)
            {
                // Kept as object so that a struct stays in its box: Set then changes this same box
                // member by member. A typed local would be boxed afresh for each call and lose the
                // changes.
                var obj = Activator.CreateInstance(u)!;
                var byName = members.ToDictionary(m => m.Name);
                foreach (var p in e.EnumerateObject())
                {
                    if (!byName.TryGetValue(p.Name, out var m)) { Log.Warn($"Template '{template}': {where} has no member '{p.Name}'; skipped."); continue; }
                    // A nested member that cannot be read keeps its constructed value, and the
                    // object is still returned with the others.
                    if (TryRead(m.Type, p.Value, where + "." + p.Name, out var mv)) m.Set(obj, mv);
                }
                value = obj;
                return true;
            }
            Log.Warn($"Template '{template}': {where} holds an unknown kind of value; skipped.");
            return false;
        }

        private object? ResolveAsset(AssetAddress address, Type type, string where)
        {
            var archive = AssetArchive.FindLoaded(address.Archive);
            // While archives are being built ahead, a missing one may still be to come, so this
            // throws and ends the build instead of leaving the member empty. It must stay before
            // the check that merely warns.
            if (archive == null && AssetArchive.BuildingAhead)
                throw new ArchiveFormatException($"Template '{template}': {where} needs archive '{address.Archive}', which is not read yet.");
            if (archive == null)
            {
                Log.Warn($"Template '{template}': {where} needs {address}, but archive '{address.Archive}' is not loaded; left empty.");
                return null;
            }
            // The member's type goes along with the names, so the archive is asked for an asset of
            // that type.
            var asset = address.SubAsset == null
                ? archive.LoadAsset(address.Asset, type)
                : archive.LoadSubAsset(address.Asset, address.SubAsset, type);
            if (asset == null) Log.Warn($"Template '{template}': {where} needs {address} as {type.Name}, which the archive does not hold; left empty.");
            return asset;
        }

        /// <summary>
        /// Fills gaps in lists: a value type cannot be null in an array or list, so it gets a
        /// default instance, such as 0 for int.
        /// </summary>
        private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
    }
}
