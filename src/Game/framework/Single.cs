namespace Pondrel.Game.Framework;

/// <summary>A singleton made by T's public parameterless constructor on first use.</summary>
public abstract class Single<T> where T : new()
{
    private static T? m_instance;
    public static T m_Instance => m_instance ??= new T();
}
