using System.Globalization;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// The facade up on a fresh game state with a recording native SDK, its start-up reports cleared, in or out
/// of the US zone, with a hand-set network clock.
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    public readonly SdkFacadeSandbox S = new();
    public readonly MySdkTool Tool;
    /// <summary>Seconds since 1970 the native SDK answers as network time; 0 means none yet.</summary>
    public long NetSeconds;

    public AnalyticsRig(bool usZone = false)
    {
        S.Native.Answer("gCnCd", usZone ? "US" : "DE").Answer("getRNtUTS", _ => NetSeconds);
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo(usZone ? "en-US" : "de-DE");
        SesionEventManager.GetInstance();
        Tool = new Node("MySdkTool").AddComponent<MySdkTool>();
        S.Frames(1);
        S.Native.Clear();
    }

    public static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The events sent with one operation code, with their properties parsed (null for no properties).</summary>
    public List<(string name, JsonObject? props)> Sent(string code, string? name = null) =>
        S.Native.Calls.Where(c => c.Code == code && (name == null || (string)c.Args[0] == name))
            .Select(c => ((string)c.Args[0], Parse((string)c.Args[1]))).ToList();

    /// <summary>The JSON objects handed to a property operation (user or public properties, profiles).</summary>
    public List<JsonObject> PropertyCalls(string code) =>
        S.Native.Calls.Where(c => c.Code == code).Select(c => Parse((string)c.Args[0])!).ToList();

    public List<(string name, JsonObject? props)> Tga(string? name = null) => Sent("TGE", name);
    public List<(string name, JsonObject? props)> FirebaseBatch(string? name = null) => Sent("fiEBt", name);

    /// <summary>Every event name sent, by stream code, in order.</summary>
    public string[] Names => S.Native.Calls.Where(c => c.Code is "TGE" or "fiEV" or "fiEBt" or "fiEBtOd" or "YAME")
        .Select(c => c.Code + ":" + (string)c.Args[0]).ToArray();

    private static JsonObject? Parse(string text) => text.Length == 0 ? null : JsonNode.Parse(text)!.AsObject();

    public void Dispose() => S.Dispose();
}
