using System.Reflection;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Sets the public fields an opener hands a form right after opening it, by member name, for forms that screens
/// open by name without knowing their class. A member the form does not have, or of another type, is logged.
/// </summary>
public static class FormFields
{
    public static void Set(Node? formNode, params (string Member, object? Value)[] values)
    {
        var form = formNode?.GetComponent<BaseUIForm>();
        if (form == null) return;
        var type = form.GetType();
        foreach (var (member, value) in values)
        {
            try
            {
                if (type.GetField(member, BindingFlags.Public | BindingFlags.Instance) is { } field) field.SetValue(form, value);
                else if (type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } property) property.SetValue(form, value);
                else Log.Warn($"FormFields: {type.Name} has no public member '{member}'; left unset.");
            }
            catch (ArgumentException e)
            {
                Log.Warn($"FormFields: {type.Name}.{member} does not take a {value?.GetType().Name ?? "null"}: {e.Message}");
            }
        }
    }
}
