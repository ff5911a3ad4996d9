using System.Numerics;

namespace Pondrel.Game.Framework;

/// <summary>
/// Points sampled along a quadratic or cubic Bézier curve at t = i / n for i below n (the end itself is left
/// out: each flight appends its own end point).
/// </summary>
public sealed class MyBezier
{
    public readonly List<Vector2> vertexs = new();

    public MyBezier(Vector2 p0, Vector2 p1, Vector2 p2, float sampleCount)
    {
        float step = 1f / sampleCount;
        for (int i = 0; i < sampleCount; i++) vertexs.Add(GetPoint(p0, p1, p2, i * step));
    }

    public MyBezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float sampleCount)
    {
        float step = 1f / sampleCount;
        for (int i = 0; i < sampleCount; i++) vertexs.Add(GetPoint(p0, p1, p2, p3, i * step));
    }

    public static Vector2 GetPoint(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    public static Vector2 GetPoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * t * u * u * p1 + 3 * t * t * u * p2 + t * t * t * p3;
    }
}
