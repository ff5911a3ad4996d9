/*
 * Keeps one shared table from message name to a chain of handlers, and posting a name calls its
 * chain with a single Notification. Every handler has the same signature, so no type check is
 * needed, and the data arrives as an object the handler must cast. Nothing here follows scene
 * changes: a handler stays until it is removed.
 */
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Framework;

/// <summary>A name-keyed observer table that forms can post to (see <see cref="BaseUIForm.SendMessage"/>).</summary>
public sealed class NotificationCenter
{
    /// <summary>One posted message.</summary>
    public sealed class Notification(string msgTypeStr, Component? msgSender, object? msgData)
    {
        /// <summary>
        /// One instance goes to every handler of a post, so a field changed by one is seen by the
        /// next.
        /// </summary>
        public string msgTypeStr = msgTypeStr;
        public Component? msgSender = msgSender;
        public object? msgData = msgData;
    }

    public delegate void OnNotification(Notification notification);

    private static readonly ServiceSlot<NotificationCenter> InstanceSlot = new();
    private static NotificationCenter? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private readonly Dictionary<string, OnNotification?> notificationDic = new(StringComparer.Ordinal);

    private NotificationCenter() { }

    public static NotificationCenter GetInstance() => _instance ??= new NotificationCenter();

    public void AddEventListener(string msgTypeStr, OnNotification handler)
    {
        // An unknown name leaves d null, and null plus the handler is the handler alone.
        notificationDic.TryGetValue(msgTypeStr, out var d);
        notificationDic[msgTypeStr] = d + handler;
    }

    public void RemoveEventListener(string msgTypeStr, OnNotification handler)
    {
        if (!notificationDic.TryGetValue(msgTypeStr, out var d)) return;
        d -= handler;
        // Dropping the emptied name keeps HasEventListener truthful, since it only looks for the
        // key.
        if (d == null) notificationDic.Remove(msgTypeStr);
        else notificationDic[msgTypeStr] = d;
    }

    public void PostNotification(string msgTypeStr, Component? msgSender = null, object? msgData = null)
    {
        // A null key would make the dictionary lookup throw, so nameless posts end here.
        if (string.IsNullOrEmpty(msgTypeStr)) return;
        if (notificationDic.TryGetValue(msgTypeStr, out var d)) d?.Invoke(new Notification(msgTypeStr, msgSender, msgData));
    }

    public bool HasEventListener(string msgTypeStr) => notificationDic.ContainsKey(msgTypeStr);
}
