namespace Pondrel.Game.Framework;

/// <summary>A handler of one argument, as the carousel's settle event passes its current item.</summary>
public delegate void CallBack<in T>(T arg);
