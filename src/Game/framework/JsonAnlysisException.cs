namespace Pondrel.Game.Framework;

/// <summary>A JSON configuration text that cannot be read.</summary>
public sealed class JsonAnlysisException : Exception
{
    public JsonAnlysisException() { }
    public JsonAnlysisException(string message) : base(message) { }
    public JsonAnlysisException(string message, Exception inner) : base(message, inner) { }
}
