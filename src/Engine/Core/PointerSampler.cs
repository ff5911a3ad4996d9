using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// Turns what a window's polls see of the pointer (where it is, whether its button is held) into frames. A frame may
/// span several polls, and a slow one can see a move, a press and a release: each press and release reaches a frame,
/// at the place it was seen. A frame takes at most one press and then one release; more wait for the next frame.
/// </summary>
public sealed class PointerSampler
{
    private readonly Queue<(bool Pressed, Vector2 At)> _edges = new();
    private Vector2 _position;
    private bool _held;
    private bool _frameHeld;

    /// <summary>One poll's view: the pointer's place and its button.</summary>
    public void Sample(Vector2 position, bool held)
    {
        if (held != _held) _edges.Enqueue((held, position));
        _held = held;
        _position = position;
    }

    /// <summary>Fills the frame's pointer fields from the polls since the last frame.</summary>
    public void Fill(InputState input)
    {
        input.PointerDown = input.PointerUp = false;
        input.PressPosition = null;
        bool held = _frameHeld;
        Vector2? releasedAt = null;
        while (_edges.Count > 0)
        {
            var (pressed, at) = _edges.Peek();
            if (pressed)
            {
                if (input.PointerDown || input.PointerUp) break;
                input.PointerDown = true;
                input.PressPosition = at;
            }
            else
            {
                if (input.PointerUp) break;
                input.PointerUp = true;
                releasedAt = at;
            }
            held = pressed;
            _edges.Dequeue();
        }
        // A release happened where it was seen, wherever the pointer went after it.
        input.PointerPosition = releasedAt ?? _position;
        if (input.PressPosition == input.PointerPosition) input.PressPosition = null;
        input.PointerHeld = held;
        _frameHeld = held;
    }
}
