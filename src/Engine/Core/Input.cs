using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// One frame's input: the single pointer (the mouse stands in for a touch) in design units, and keys. A press and a
/// release can both fall in one frame (a quick tap during a slow frame): the press came first.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer position in design units: origin bottom-left, y up, 1920 high.</summary>
    public Vector2 PointerPosition;
    /// <summary>Where this frame's press happened, when the pointer moved on before the frame began; else null.</summary>
    public Vector2? PressPosition;
    public bool PointerHeld;
    public bool PointerDown;
    public bool PointerUp;
    public float ScrollWheel;
    public bool BackKey;
    /// <summary>Text typed this frame, for focused input fields.</summary>
    public string TypedText = "";
    public bool Backspace;
    public bool Enter;
    public readonly HashSet<string> KeysDown = new();

    public static readonly InputState None = new();

    /// <summary>Back to no input, for the next frame (the host reuses two states in turn).</summary>
    public void Clear()
    {
        PointerPosition = default;
        PressPosition = null;
        PointerHeld = PointerDown = PointerUp = BackKey = Backspace = Enter = false;
        ScrollWheel = 0;
        TypedText = "";
        KeysDown.Clear();
    }
}

public static class Input
{
    public static InputState Current { get; internal set; } = InputState.None;
    public static Vector2 PointerPosition => Current.PointerPosition;
    public static bool GetPointerDown() => Current.PointerDown;
    public static bool GetPointerUp() => Current.PointerUp;
    public static bool GetPointer() => Current.PointerHeld;
    public static bool BackKeyDown => Current.BackKey;
    /// <summary>Keys pressed this frame by name ("F1", "A", "Escape"...).</summary>
    public static bool GetKeyDown(string key) => Current.KeysDown.Contains(key);
    /// <summary>Multi-touch is always off on the desktop; kept so callers can set it.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;
}
