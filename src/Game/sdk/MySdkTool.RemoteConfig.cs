using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>The SDK facade: remote-configuration values and A/B test values, read as the native SDK gives them.</summary>
public sealed partial class MySdkTool : Pondrel.Engine.Component
{
    /// <summary>The remote text for a key; empty means no value.</summary>
    public static string GetFirebaseConfig(string key) => QVSDK.getFireBaseCfgString(key) ?? "";
    public static string GetFirebaseTestGroupID() => QVSDK.getFirebaseTestGroupID() ?? "";
    public static string GetFirebaseTestTestID() => QVSDK.getFirebaseTestTestID() ?? "";
    public static string GetFirebaseTestVaule1(int nIndex) => QVSDK.getFirebaseTestVaule1(nIndex) ?? "";
    public static string GetFirebaseTestVaule2(int nIndex) => QVSDK.getFirebaseTestVaule2(nIndex) ?? "";
    public static void SetIsNewUser(bool newUser) => QVSDK.setIsNewUser(newUser ? 1 : 0);
}
