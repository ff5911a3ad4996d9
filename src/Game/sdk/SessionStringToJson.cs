/*
 * Builds JSON objects in memory from names and loosely typed values. Each ToJson overload hands
 * Write a callback that adds the members, and WriteValue picks the JSON form from the runtime
 * type, calling itself for list items. Callers that join several members into one object ask for
 * the text without its outer braces.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pondrel.Game.Sdk;

/// <summary>Turns analytics property names and values into the JSON property text the native SDK takes.</summary>
public static class SessionStringToJson
{
    /// <summary>One property.</summary>
    public static string ToJson(string key, object? value, bool isContaionSign) =>
        Write(w => { w.WritePropertyName(key); WriteValue(w, value); }, isContaionSign);

    /// <summary>One property per name, paired up to the shorter array.</summary>
    public static string ToJson(string[] key, object?[] value, bool isContaionSign) =>
        Write(w =>
        {
            int n = Math.Min(key.Length, value.Length);
            for (int i = 0; i < n; i++)
            {
                w.WritePropertyName(key[i]);
                WriteValue(w, value[i]);
            }
        }, isContaionSign);

    /// <summary>One property whose value is an array of the given values.</summary>
    public static string ToJson(string key, object?[] valueArray, bool isContaionSign) =>
        Write(w =>
        {
            w.WritePropertyName(key);
            WriteValue(w, valueArray);
        }, isContaionSign);

    private static string Write(Action<Utf8JsonWriter> members, bool isContaionSign)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read, because disposing the writer flushes
        // its buffered text. The relaxed encoder leaves characters such as Chinese letters and '&'
        // unescaped.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        var text = Encoding.UTF8.GetString(stream.ToArray());
        // For "a" and 1 this gives {"a":1} with the sign and "a":1 without. Trimming removes just
        // the outer braces because WriteValue writes no objects, so a member cannot end in a bare
        // brace.
        return isContaionSign ? text : text.TrimStart('{').TrimEnd('}');
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Case order matters: a string is also a sequence, so it must be matched before
        // IEnumerable. NaN and infinities fail their guards and reach the default as text, since
        // the writer throws on them as numbers.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case byte or sbyte or short or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            // Enums go out as their number; a caller that wants the name must pass ToString()
            // itself.
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
