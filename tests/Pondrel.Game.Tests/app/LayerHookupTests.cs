using System.Reflection;
using Pondrel.Game.Content;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// The lower layers reach the higher ones through hand-offs (the <c>…Hooks</c> holders and the content's player)
/// the start-up road sets as the game's code loads; one left at its own default would turn a feature off without a
/// word.
/// </summary>
public sealed class LayerHookupTests
{
    [Fact]
    public void Every_hand_off_to_a_lower_layer_is_set_by_the_start_up_road()
    {
        var handOffs = typeof(ApplicationFacade).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Hooks", StringComparison.Ordinal) || t == typeof(ContentPlayer))
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly), (t, p) => (Owner: t, Property: p))
            .Where(h => typeof(Delegate).IsAssignableFrom(h.Property.PropertyType) && h.Property.SetMethod is { IsPublic: true })
            .ToList();
        Assert.Contains(handOffs, h => h.Owner == typeof(ModelHooks));

        var unset = handOffs
            .Where(h => h.Property.GetValue(null) is not Delegate set || IsWithin(set.Method.DeclaringType, h.Owner))
            .Select(h => $"{h.Owner.Name}.{h.Property.Name}")
            .ToList();
        Assert.True(unset.Count == 0, "Left at their defaults: " + string.Join(", ", unset));
    }

    private static bool IsWithin(Type? type, Type owner)
    {
        for (; type != null; type = type.DeclaringType)
            if (type == owner) return true;
        return false;
    }
}
