/*
 * Counts frames in Update and, once m_UpdateShowDeltaTime seconds of real time have passed, turns
 * the count into the rate that Render draws, restarting the count and the time mark together.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>A developer overlay that shows frames per second in the top-left corner.</summary>
public sealed class FrameRate : Component, IDrawRoot
{
    public float m_LastUpdateShowTime;
    public float m_UpdateShowDeltaTime = 0.02f;
    public int m_FrameUpdate;
    public float m_FPS;
    public int FontSize = 50;

    public long SortKey => long.MaxValue;

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start() => m_LastUpdateShowTime = Time.realtimeSinceStartup;

    protected override void Update()
    {
        m_FrameUpdate++;
        float now = Time.realtimeSinceStartup;
        if (now - m_LastUpdateShowTime >= m_UpdateShowDeltaTime)
        {
            // Divides by the time really elapsed, not by the nominal window: 2 frames in 0.04 s
            // give 50. Between windows the last rate stays on screen.
            m_FPS = m_FrameUpdate / (now - m_LastUpdateShowTime);
            m_FrameUpdate = 0;
            m_LastUpdateShowTime = now;
        }
    }

    public void Render(IRenderer r) =>
        r.DrawText(r.DefaultFont, "FPS: " + m_FPS.ToString("F1", CultureInfo.InvariantCulture),
            new Vector2(0, Screen.DesignHeight - 100 - FontSize), FontSize, 0, Color.White);
}
