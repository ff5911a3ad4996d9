/*
 * Supplies the components that template tests store, copy and look up: one with many kinds of
 * member, one that records its Awake calls and one left out of the registry.
 * TestComponentRegistry.Ensure registers the first two by hand, since they carry no
 * TemplateComponent mark.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

public enum Mood { Calm, Cheerful, Grumpy }

/// <summary>A component with one member of every storable kind.</summary>
public sealed class SampleWidget : Component
{
    public int Count;
    public long Big;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string? Label;
    public Mood Mood;
    public Color Tint = Color.White;
    public Vector2 Offset;
    public Vector3 Scale3 = Vector3.One;
    public RectF Area;
    public List<int> Numbers = new();
    public string[] Words = Array.Empty<string>();
    public Node? Target;
    public SampleCounter? Counter;
    public List<Node> Targets = new();
    public SpriteFrame? Icon;
    public List<SpriteFrame> Frames = new();
    public FontData? Font;
    public TextAsset? Table;
    public Action? Handler;
    public Dictionary<string, int> NotStored = new();
    [TemplateIgnore] public int Ignored;
    public int Property { get; set; }
    /// <summary>
    /// Computed from Count and without a setter, so there is nothing to write back.
    /// </summary>
    public int ReadOnly => Count * 2;
}

/// <summary>Counts its creation hooks, to see that copies of a template wake.</summary>
public sealed class SampleCounter : Component
{
    /// <summary>
    /// Shared by all instances and not reset in this class, so only the change during a test tells
    /// anything.
    /// </summary>
    public static int Awakened;
    public int Seed;
    public bool Woke;
    protected override void Awake() { Woke = true; Awakened++; }
}

/// <summary>Never registered: templates that name it must skip it.</summary>
public sealed class UnregisteredWidget : Component
{
    public int Value;
}

internal static class TestComponentRegistry
{
    private static bool _done;
    public static void Ensure()
    {
        // Makes the check and the registrations one step for threads calling together. The flag is
        // set last, so a registration that throws does not count as done.
        lock (typeof(TestComponentRegistry))
        {
            if (_done) return;
            ComponentTypes.Register<SampleWidget>();
            ComponentTypes.Register<SampleCounter>("Counter");
            _done = true;
        }
    }
}
