namespace Pondrel.Bench;

/// <summary>
/// The bench's waits in real time: it paces frames as a display would and waits for the processes and workers it
/// measures. It draws no frame of its own that a wait could stall, so these are the one place it blocks.
/// </summary>
internal static class RealWait
{
#pragma warning disable RS0030 // see the summary: blocking is what a measuring harness does here
    public static void Sleep(TimeSpan span) => Thread.Sleep(span);

    public static void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

    public static T Result<T>(Task<T> task) => task.Result;

    public static void All(params Task[] tasks) => Task.WaitAll(tasks);

    public static void Any(TimeSpan limit, params Task[] tasks) => Task.WaitAny(tasks, limit);
#pragma warning restore RS0030
}
