namespace Pondrel.Game.Model;

/// <summary>Named data kept with the facade (the running level's data lives in one).</summary>
public class Proxy
{
    public Proxy(string proxyName, object? data = null)
    {
        ProxyName = proxyName;
        Data = data;
    }

    public string ProxyName { get; }
    public object? Data { get; set; }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
