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
    // Marked types of a registered assembly not looked up yet, by template name and by their assembly and full name:
    // a type is loaded only when a template or a lookup first needs it.
    private static readonly Dictionary<string, MarkedTypes.Mark> Unloaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<Assembly, Dictionary<string, MarkedTypes.Mark>> UnloadedByAssembly = new();
    // Registrations still running on workers; every lookup waits for them first.
    private static readonly List<Task> Behind = new();
    private static volatile bool _anyBehind;

    // The registrations run beside the start-up, not before it.
    static ComponentTypes() => RunBehind(EngineComponentTypes.RegisterAll);

    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    /// <summary>Registers a component type under a name (its class name by default).</summary>
    public static void Register(Type type, string? name = null)
    {
        CheckComponent(type);
        name ??= type.GetCustomAttribute<TemplateComponentAttribute>()?.Name ?? type.Name;
        lock (Gate)
        {
            if (Unloaded.TryGetValue(name, out var waiting) && Is(waiting, type)) Load(waiting);
            if (ByName.TryGetValue(name, out var existing))
            {
                if (existing == type) return;
                throw new InvalidOperationException($"Component name '{name}' is already taken by {existing.FullName}.");
            }
            if (Unloaded.TryGetValue(name, out waiting))
                throw new InvalidOperationException($"Component name '{name}' is already taken by {waiting.FullName}.");
            if (ByType.TryGetValue(type, out var oldName) || (oldName = UnloadedOf(type)?.Name) != null)
                throw new InvalidOperationException($"{type.FullName} is already registered as '{oldName}'.");
            ByName[name] = type;
            ByType[type] = name;
        }
    }

    /// <summary>
    /// Registers every component type of the assembly that carries <see cref="TemplateComponentAttribute"/>; returns how
    /// many. The marks are read from the assembly's metadata, so no type is loaded until a template or a lookup needs it.
    /// </summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        var marked = MarkedTypes.Read(assembly);
        if (marked == null) return RegisterLoadingEachType(assembly);
        lock (Gate)
        {
            foreach (var mark in marked)
            {
                if (Unloaded.TryGetValue(mark.Name, out var waiting))
                {
                    if (waiting == mark) continue;
                    throw new InvalidOperationException($"Component name '{mark.Name}' is already taken by {waiting.FullName}.");
                }
                if (ByName.TryGetValue(mark.Name, out var existing))
                {
                    if (Is(mark, existing)) continue;
                    throw new InvalidOperationException($"Component name '{mark.Name}' is already taken by {existing.FullName}.");
                }
                if (!UnloadedByAssembly.TryGetValue(assembly, out var byFullName)) UnloadedByAssembly[assembly] = byFullName = new(StringComparer.Ordinal);
                if (byFullName.TryGetValue(mark.FullName, out var other))
                    throw new InvalidOperationException($"{mark.FullName} is already registered as '{other.Name}'.");
                Unloaded[mark.Name] = mark;
                byFullName[mark.FullName] = mark;
            }
        }
        return marked.Count;
    }

    // An assembly whose metadata cannot be read in place (one built in memory) is scanned type by type.
    private static int RegisterLoadingEachType(Assembly assembly)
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

    private static bool Is(MarkedTypes.Mark mark, Type type) => mark.Assembly == type.Assembly && mark.FullName == type.FullName;

    private static MarkedTypes.Mark? UnloadedOf(Type type) =>
        type.FullName is { } fullName && UnloadedByAssembly.TryGetValue(type.Assembly, out var byFullName) ? byFullName.GetValueOrDefault(fullName) : null;

    private static void CheckComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type} is not a concrete component with a public parameterless constructor.", nameof(type));
    }

    // Under the gate: loads a marked type registered with its assembly and moves it among the loaded ones.
    private static Type Load(MarkedTypes.Mark mark)
    {
        Unloaded.Remove(mark.Name);
        UnloadedByAssembly[mark.Assembly].Remove(mark.FullName);
        var type = mark.Assembly.GetType(mark.FullName, throwOnError: true)!;
        CheckComponent(type);
        ByName[mark.Name] = type;
        ByType[type] = mark.Name;
        return type;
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
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out type!)) return true;
            if (!Unloaded.TryGetValue(name, out var mark)) return false;
            type = Load(mark);
            return true;
        }
    }

    public static string? NameOf(Type type)
    {
        AwaitBehind();
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var name)) return name;
            if (UnloadedOf(type) is not { } mark) return null;
            Load(mark);
            return mark.Name;
        }
    }

    public static bool IsRegistered(Type type) => NameOf(type) != null;
}
