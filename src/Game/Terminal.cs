namespace Pondrel.Game;

/// <summary>What the command line says to the person who typed it, before or instead of starting the game.</summary>
internal static class Terminal
{
    public static void Error(string line)
    {
#pragma warning disable RS0030 // the terminal is where a command-line mistake is answered
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    public static void Info(string line)
    {
#pragma warning disable RS0030 // a start that hands its work to the running game says so where it was typed
        Console.Out.WriteLine(line);
#pragma warning restore RS0030
    }
}
