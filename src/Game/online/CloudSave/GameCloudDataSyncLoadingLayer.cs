using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// A sync runs: "sign_progress" with a spinner. After 3 s "skip" shows, and from then a tap anywhere skips the
/// sync (failure 14, which opens the failure form). The back key does nothing.
/// </summary>
[TemplateComponent]
public class GameCloudDataSyncLoadingLayer : BaseUIForm
{
    public const float SkipAfterSeconds = 3f;
    private const float SpinDegreesPerSecond = 240f;

    private bool _canSkip;
    private float _shown;
    private Node? _spinner;

    /// <summary>A tap now skips the sync.</summary>
    public bool CanSkip => _canSkip;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        CurrentUIType.UI_IsCanBack = false;
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Click"), _ => SkipFunc(), false, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "SkipStr", lang.ShowText("sign_skip"));
        DialogPopUp.SetText(Node, "Wait", lang.ShowText("sign_progress"));
        SceneHelper.FindTheChildNode(Node, "SkipStr")?.SetActive(false);
        _spinner = SceneHelper.FindTheChildNode(Node, "Spinner");
    }

    protected override void Update()
    {
        if (_spinner != null) _spinner.LocalRotation -= SpinDegreesPerSecond * Time.unscaledDeltaTime;
        if (_canSkip) return;
        _shown += Time.unscaledDeltaTime;
        if (_shown < SkipAfterSeconds) return;
        _canSkip = true;
        SceneHelper.FindTheChildNode(Node, "SkipStr")?.SetActive(true);
    }

    public void SkipFunc()
    {
        if (!_canSkip) return;
        _canSkip = false;
        CloudSyncManager.SkipCloudSync();
    }
}
