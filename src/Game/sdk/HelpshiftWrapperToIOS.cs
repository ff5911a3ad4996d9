namespace Pondrel.Game.Sdk;

/// <summary>The other phone platform's support bridge: it has no operation.</summary>
public static class HelpshiftWrapperToIOS
{
}
