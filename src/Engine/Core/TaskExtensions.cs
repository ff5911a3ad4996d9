namespace Pondrel.Engine;

/// <summary>Reading a task a routine has polled to its end, without blocking on it.</summary>
public static class TaskExtensions
{
    /// <summary>The result of a task that has completed successfully; throws if it has not finished.</summary>
    public static T FinishedResult<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not finished; poll IsCompleted first.");
        return task.GetAwaiter().GetResult();
    }
}
