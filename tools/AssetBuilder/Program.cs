namespace Pondrel.AssetBuilder;

public static class Program
{
    public static int Main(string[] args) => 0;
}
