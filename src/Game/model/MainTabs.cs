namespace Pondrel.Game.Model;

/// <summary>The main page's tabs, numbered as the page and every screen that opens or checks one count them.</summary>
public static class MainTabs
{
    public const int Shop = 0, Events = 1, Home = 2, Mission = 3, Theme = 4;
    public const int Count = 5;
}
