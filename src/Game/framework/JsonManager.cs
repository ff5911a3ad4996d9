using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Reads key/value JSON tables out of the packaged archives.</summary>
public sealed class JsonManager
{
    private static readonly ServiceSlot<JsonManager> InstanceSlot = new();
    private static JsonManager? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private JsonManager() { }

    public static JsonManager GetInstance() => _instance ??= new JsonManager();

    /// <summary>The table in a text of an archive; raises <see cref="JsonAnlysisException"/> when it is missing or unreadable.</summary>
    public ConfigManagerByJson LoadFromArchive(string fileName, string archiveName, string jsonName, bool ifCache) =>
        new(AssetManager.GetInstance().LoadObjectFromArchive<TextAsset>(fileName, archiveName, jsonName, ifCache));
}
