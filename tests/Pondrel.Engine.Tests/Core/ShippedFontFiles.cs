namespace Pondrel.Engine.Tests;

/// <summary>The fonts the game ships, found from the test's folder up to the repository's assets.</summary>
internal static class ShippedFontFiles
{
    public static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }
}
