using Xunit;

namespace Pondrel.Testing;

/// <summary>A test of something that exists only in a debug build (developer views and keys): skipped in a release build.</summary>
public sealed class DebugBuildFactAttribute : FactAttribute
{
    public DebugBuildFactAttribute()
    {
#if !DEBUG
        Skip = "Developer views and keys exist only in a debug build.";
#endif
    }
}

/// <summary>The theory form of <see cref="DebugBuildFactAttribute"/>.</summary>
public sealed class DebugBuildTheoryAttribute : TheoryAttribute
{
    public DebugBuildTheoryAttribute()
    {
#if !DEBUG
        Skip = "Developer views and keys exist only in a debug build.";
#endif
    }
}
