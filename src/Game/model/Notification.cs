/*
 * Carries a name, a body of any type and an optional type text from sender to handler. Handlers
 * that need a number call BodyAsInt, which passes the body and name to the static BodyToInt; a
 * body that cannot be converted is logged and read as 0.
 */
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.Model;

/// <summary>A named announcement with an optional body and type.</summary>
public interface INotification
{
    string Name { get; }
    object? Body { get; set; }
    string? Type { get; set; }

    /// <summary>The body as a 32-bit integer: a boxed int as it is, no body as 0.</summary>
    int BodyAsInt() => Notification.BodyToInt(Body, Name);
}

public sealed class Notification : INotification
{
    public Notification(string name, object? body = null, string? type = null)
    {
        Name = name;
        Body = body;
        Type = type;
    }

    public string Name { get; }
    public object? Body { get; set; }
    public string? Type { get; set; }

    public static int BodyToInt(object? body, string name = "")
    {
        switch (body)
        {
            case null: return 0;
            case int i: return i;
            case bool b: return b ? 1 : 0;
            case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed): return parsed;
            // Text that failed the parse above lands here too, since a string is IConvertible:
            // "abc" throws FormatException, and the break leads to the warning. A double is
            // rounded, 2.5 to 2.
            case IConvertible c:
                try { return c.ToInt32(CultureInfo.InvariantCulture); }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { break; }
        }
        Log.Warn($"Notification '{name}': body '{body}' is not a number; taken as 0.");
        return 0;
    }

    public override string ToString() => $"Notification {Name} body={Body ?? "none"} type={Type ?? "none"}";
}
