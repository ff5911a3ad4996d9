/*
 * Keeps returned objects on a stack, so that Get hands out the latest one first and makes a new
 * one only when none is idle. Recycle runs the callback and then keeps the item if there is room;
 * Purge empties the stack without touching the use count.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>A stack of idle items with a cap; surplus returns are dropped.</summary>
public class SimpleObjPool<T> where T : class
{
    protected readonly Stack<T> m_Stack;
    protected readonly Func<T>? m_ctor;
    protected readonly Action<T>? m_OnRecycle;
    protected int m_Size;
    protected int m_UsedCount;

    public SimpleObjPool(int max, Action<T>? onRecycle = null, Func<T>? ctor = null)
    {
        m_Size = max;
        m_Stack = new Stack<T>(Math.Max(0, max));
        m_OnRecycle = onRecycle;
        m_ctor = ctor;
    }

    public int UsedCount => m_UsedCount;
    public int IdleCount => m_Stack.Count;
    public int Size => m_Size;

    public T Get()
    {
        // Taken or made before the count rises, so a factory that throws leaves the count
        // unchanged.
        var item = m_Stack.Count > 0 ? m_Stack.Pop() : Make();
        m_UsedCount++;
        return item;
    }

    /// <summary>Fills the pool in advance; no cap and no use count.</summary>
    public void AddToPoll(T item) => m_Stack.Push(item);

    public void Recycle(T item)
    {
        m_OnRecycle?.Invoke(item);
        // With a cap of 2 and two items idle, a third return is let go, not destroyed, though its
        // callback has run.
        if (m_Stack.Count < m_Size) m_Stack.Push(item);
        m_UsedCount--;
    }

    /// <summary>Destroys every idle item; items handed out are left alone.</summary>
    public void Purge()
    {
        while (m_Stack.Count > 0)
        {
            switch (m_Stack.Pop())
            {
                case Node n: n.Destroy(); break;
                case Component c: c.Node.Destroy(); break;
                case IDisposable d: d.Dispose(); break;
            }
        }
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "SimpleObjPool: item=[{0}], inUse=[{1}], restInPool=[{2}/{3}] ", typeof(T).Name, m_UsedCount, m_Stack.Count, m_Size);

    private T Make()
    {
        // Without a factory, T needs a public parameterless constructor; the class constraint does
        // not ask for one, so its lack shows only at run time.
        if (m_ctor != null) return m_ctor();
        return Activator.CreateInstance<T>();
    }
}
