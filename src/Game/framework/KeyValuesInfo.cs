namespace Pondrel.Game.Framework;

/// <summary>The shape of a key/value JSON table: {"ConfigInfo": [{"Key": ..., "Value": ...}, ...]}.</summary>
public sealed class KeyValuesInfo
{
    public List<KeyValuesNode> ConfigInfo { get; set; } = new();
}

public sealed class KeyValuesNode
{
    public string Key { get; set; } = "";
    public string Value { get; set; } = "";
}
