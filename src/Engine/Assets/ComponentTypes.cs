using System.Reflection;

namespace Pondrel.Engine;

/// <summary>Marks a component type that object templates may name; see <see cref="ComponentTypes.RegisterAssembly"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute
{
    public TemplateComponentAttribute(string? name = null) { Name = name; }
    /// <summary>The name templates use; the class name when not given.</summary>
    public string? Name { get; }
}

/// <summary>Leaves a public field or property out of templates.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateIgnoreAttribute : Attribute { }

/// <summary>
/// The component types a template may create, by name. A template is data: it can only name a type
/// that the engine or the game registered here, never an arbitrary type of the process.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> ByType = new();
    // Registrations still running on workers; every lookup waits for them first.
    private static readonly List<Task> Behind = new();
    private static volatile bool _anyBehind;

    // Scanning assemblies by reflection takes tens of milliseconds: it runs beside the start-up, not before it.
    static ComponentTypes() => RunBehind(EngineComponentTypes.RegisterAll);

    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    /// <summary>Registers a component type under a name (its class name by default).</summary>
    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type} is not a concrete component with a public parameterless constructor.", nameof(type));
        name ??= type.GetCustomAttribute<TemplateComponentAttribute>()?.Name ?? type.Name;
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing))
            {
                if (existing == type) return;
                throw new InvalidOperationException($"Component name '{name}' is already taken by {existing.FullName}.");
            }
            if (ByType.TryGetValue(type, out var oldName))
                throw new InvalidOperationException($"{type.FullName} is already registered as '{oldName}'.");
            ByName[name] = type;
            ByType[type] = name;
        }
    }

    /// <summary>Registers every component type of the assembly that carries <see cref="TemplateComponentAttribute"/>; returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        int n = 0;
        foreach (var t in assembly.GetTypes())
        {
            if (t.GetCustomAttribute<TemplateComponentAttribute>() == null) continue;
            Register(t);
            n++;
        }
        return n;
    }

    /// <summary>Registers the assembly's marked types on a worker; lookups wait until it is done.</summary>
    public static void RegisterAssemblyBehind(Assembly assembly) => RunBehind(() => RegisterAssembly(assembly));

    private static void RunBehind(Action register)
    {
        lock (Gate)
        {
            Behind.Add(Task.Run(register));
            _anyBehind = true;
        }
    }

    // Only a look-up made before the start-up's registrations finish waits (the first template, at the earliest).
    private static void AwaitBehind()
    {
        if (!_anyBehind) return;
        Task[] running;
        lock (Gate) running = Behind.ToArray();
        foreach (var task in running) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        lock (Gate)
        {
            Behind.RemoveAll(t => t.IsCompleted);
            _anyBehind = Behind.Count > 0;
        }
        foreach (var task in running)
            if (task.Exception is { } failed) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failed.GetBaseException()).Throw();
    }

    public static bool TryGetType(string name, out Type type)
    {
        AwaitBehind();
        lock (Gate) return ByName.TryGetValue(name, out type!);
    }

    public static string? NameOf(Type type)
    {
        AwaitBehind();
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    public static bool IsRegistered(Type type) => NameOf(type) != null;
}
