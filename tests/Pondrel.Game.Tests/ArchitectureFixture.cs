// Two folders for the architecture test's own check: each type of High uses one of Low in a different place.
namespace Pondrel.Game.Tests.LayerFixture.Low
{
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class UsedAsAttribute : Attribute { }
    /// <summary>
    /// Each type here is used by a single type of High, in a single way, so a kind of use the
    /// reader overlooks shows up as one missing pair.
    /// </summary>
    public class UsedAsBase { }
    public sealed class UsedInField { }
    public sealed class UsedAsArgument { }
    public sealed class UsedInSignature { }
    public sealed class UsedInBody { }
    public sealed class UsedInCast { }
    public sealed class UsedInLambda { }
    public sealed class UsedInNestedType { }
    public static class UsedByStaticCall { public static int Value() => 1; }
}

namespace Pondrel.Game.Tests.LayerFixture.High
{
    using Pondrel.Game.Tests.LayerFixture.Low;

    [UsedAs]
    public sealed class ByAttribute { }
    public sealed class ByBase : UsedAsBase { }
    public sealed class ByField { public UsedInField? Field; }
    /// <summary>
    /// Named only inside List&lt;&gt;, so the reader has to unwrap generic arguments to find it.
    /// </summary>
    public sealed class ByGenericArgument { public List<UsedAsArgument> Items { get; } = new(); }
    public static class BySignature { public static bool Take(UsedInSignature? value) => value == null; }
    /// <summary>
    /// The return type is object, so only the method body names the used type.
    /// </summary>
    public static class ByBody { public static object Make() => new UsedInBody(); }
    public static class ByCast { public static bool Is(object o) => o is UsedInCast; }
    /// <summary>
    /// C# puts a lambda's body in a nested class, yet the use must be reported under ByLambda.
    /// </summary>
    public static class ByLambda { public static Func<object> Maker() => () => new UsedInLambda(); }
    /// <summary>
    /// Inner's use counts for ByNestedType, the top-level type around it.
    /// </summary>
    public static class ByNestedType { public sealed class Inner { public UsedInNestedType? Field; } }
    public static class ByStaticCall { public static int Read() => UsedByStaticCall.Value(); }
}
