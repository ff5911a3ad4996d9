namespace Pondrel.Game.Framework;

/// <summary>A singleton made by T's public parameterless constructor on first use.</summary>
public abstract class Single<T> where T : class, new()
{
    private static readonly ServiceSlot<T> InstanceSlot = new();
    private static T? m_instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    public static T m_Instance => m_instance ??= new T();
}
