/*
 * Checks how ComponentTypes ties component types to template names, using small classes marked
 * with TemplateComponent and one left unmarked. RegisterAssembly finds the marked ones in this
 * assembly; the test then looks them up by name and by type, and tries registrations that clash.
 * The steps share one static registry, so the scan has to come before the lookups.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[TemplateComponent("Marked under a name")]
public sealed class MarkedUnderAName : Component { }

[TemplateComponent]
public sealed class MarkedAskedByType : Component { }

public static class MarkHolder
{
    [TemplateComponent]
    public sealed class NestedMarked : Component { }
}

/// <summary>
/// Carries the mark without deriving from Component, so asking for its name throws instead of
/// returning false.
/// </summary>
[TemplateComponent]
public sealed class MarkedButNoComponent { }

[TemplateComponent]
public sealed class MarkedTakenByHand : Component { }

public sealed class UnmarkedComponent : Component { }

[Collection("Engine")]
public class ComponentTypesTests
{
    private static readonly System.Reflection.Assembly Tests = typeof(ComponentTypesTests).Assembly;

    [Fact]
    public void An_assemblys_marked_types_are_found_by_their_template_names_and_types_and_registering_it_again_changes_nothing()
    {
        int count = ComponentTypes.RegisterAssembly(Tests);
        Assert.Equal(count, ComponentTypes.RegisterAssembly(Tests));
        // Five marked types are declared above, counting the one that is no component; a lower
        // bound leaves room for marked types elsewhere in the assembly.
        Assert.True(count >= 5, $"{count} marked types found");

        Assert.True(ComponentTypes.TryGetType("Marked under a name", out var named));
        Assert.Equal(typeof(MarkedUnderAName), named);
        Assert.False(ComponentTypes.TryGetType(nameof(MarkedUnderAName), out _));
        Assert.True(ComponentTypes.TryGetType(nameof(MarkHolder.NestedMarked), out var nested));
        Assert.Equal(typeof(MarkHolder.NestedMarked), nested);
        // Asked by its type before any template named it.
        Assert.Equal(nameof(MarkedAskedByType), ComponentTypes.NameOf(typeof(MarkedAskedByType)));
        Assert.True(ComponentTypes.TryGetType(nameof(MarkedAskedByType), out var byType));
        Assert.Equal(typeof(MarkedAskedByType), byType);

        Assert.Null(ComponentTypes.NameOf(typeof(UnmarkedComponent)));
        Assert.False(ComponentTypes.TryGetType(nameof(UnmarkedComponent), out _));
        Assert.Throws<ArgumentException>(() => ComponentTypes.TryGetType(nameof(MarkedButNoComponent), out _));

        // By hand: under its marked name it is the same registration; under another, the type is taken.
        ComponentTypes.Register<MarkedTakenByHand>();
        Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register<MarkedAskedByType>("Another name"));
        // The name already belongs to MarkedUnderAName, so a second type cannot take it, even one
        // that has no name yet.
        Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register<UnmarkedComponent>("Marked under a name"));
        Assert.Equal(typeof(MarkedTakenByHand), ComponentTypes.TryGetType(nameof(MarkedTakenByHand), out var byHand) ? byHand : null);
    }
}
