/*
 * Uses the time the logo stands to get work going: Start launches the warm-up and the archive
 * reads, then a tween sequence whose last callback hands over to the loading screen. That
 * hand-over follows the sequence's time alone and does not wait for the reads.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.App;

/// <summary>The logo: it grows for 1.5 s, fading out over its second half, then opens the loading screen and closes.</summary>
[TemplateComponent]
public sealed class GameLogoLayer : BaseUIForm
{
    public const float Duration = 1.5f;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        StartUpTrace.MarkWithCosts("GameLogoLayer: first frame");
        StartUpJitProfile.NextStage();
        // Ends the unpaced frames that GameRun.Start allowed while the start-up archives loaded.
        Application.PaceFrames();
        GamePlayWarmUp.Start();
        GameLoadingLayer.ReadArchivesAhead();
        if (GameDef.GetInstance().IsFullScreen && SceneHelper.FindTheChildNode(Node, "Root") is { } root)
            root.LocalScale = new System.Numerics.Vector2(GameDef.GetInstance().FullScreenScale);
        var logo = SceneHelper.FindTheChildNode(Node, "Logo");
        var sequence = Tween.Sequence();
        if (logo != null)
        {
            sequence.Append(Tween.Scale(logo, 1.1f, Duration));
            // Inserted at 0.75 s, not appended, so it overlaps the growth and both end at 1.5 s;
            // appended, it would delay the loading screen to 2.25 s.
            if (logo.GetComponent<FadeGroup>() is { } fade) sequence.Insert(Duration / 2, Tween.Fade(fade, 0, Duration / 2));
        }
        else
        {
            Log.Error("GameLogoLayer: the template has no \"Logo\".");
            sequence.AppendInterval(Duration);
        }
        sequence.AppendCallback(() =>
        {
            UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMELOADING, GameDef.UILAYER_PATH_LOADING);
            RemoveUIForm();
        });
    }
}
