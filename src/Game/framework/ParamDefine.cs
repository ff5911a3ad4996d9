using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>The screen metrics the tournament pop-ups scale by, taken once, when first used.</summary>
public static class ParamDefine
{
    public static readonly Vector2 ResolutionSize = new(1080, 1920);

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public bool _taken;
        public bool _isFullScreen;
        public float _screenScale = 1;
    }

    private static bool _taken { get => Held.Get()._taken; set => Held.Get()._taken = value; }
    private static bool _isFullScreen { get => Held.Get()._isFullScreen; set => Held.Get()._isFullScreen = value; }
    private static float _screenScale { get => Held.Get()._screenScale; set => Held.Get()._screenScale = value; }

    /// <summary>The screen is 1.9 times as tall as wide or more.</summary>
    public static bool IsFullScreen { get { Take(); return _isFullScreen; } }

    /// <summary>On a tall screen, the width in design units over the design width; else 1.</summary>
    public static float ScreenScale { get { Take(); return _screenScale; } }

    private static void Take()
    {
        if (_taken) return;
        _taken = true;
        float w = Screen.Width, h = Screen.Height;
        if (w > 0 && h / w >= 1.9f)
        {
            _isFullScreen = true;
            _screenScale = w / (h / ResolutionSize.Y) / ResolutionSize.X;
        }
        else _screenScale = 1;
    }
}
