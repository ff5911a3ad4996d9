/*
 * Runs a timed wait that can be cancelled and ends in deleting the account. Start dresses the
 * page, and StartDeletion queues one sequence: a pause, the filling bar, then Delete. The tweens
 * made there are targeted at this object, so Tween.Kill(this) in StopDeletion or OnDestroy keeps
 * the sequence from reaching Delete. CancelFunc serves both buttons and the back message, and
 * mFileDataDeleteComplete decides whether it closes the page or quits the game.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// Deleting the account, with a moment to change one's mind: the bar fills for ten seconds, then every copy of the
/// player's data goes. Cancelled before that, nothing is deleted; offline, nothing starts. Once deleted, the next
/// touch ends the game, which starts afresh next time.
/// </summary>
[TemplateComponent]
public sealed class DeleteProgressLayer : BaseUIForm
{
    public const float FillStart = 0.8f;
    public const float FillSeconds = 10f;
    /// <summary>
    /// Must stay below FillStart plus FillSeconds, 10.8 s in all, or Delete would run before
    /// Offline could stop it.
    /// </summary>
    public const float OfflineSeconds = 2f;
    private const string DotOn = "<color=#9B78C1ff>.</color>";
    /// <summary>
    /// The unlit dot is a clear one rather than a missing one, so the line keeps its length as the
    /// dots advance.
    /// </summary>
    private const string DotOff = "<color=#ffffff00>.</color>";

    private Vector2 mRootSc = Vector2.One;
    private Sequence? mProgressAnima;
    private Text? mProgressText;
    private Image? mProgressImage;
    /// <summary>
    /// Seconds since the dots last moved. Update leaves at -1 or less, so -1 (deletion run) and -2
    /// (offline or cancelled) both freeze the text.
    /// </summary>
    public float mProgressTextShowTimer;
    public int mProgressTextShowCount;
    /// <summary>
    /// Set once Delete has run, even when it reported failure; from then on CancelFunc quits.
    /// </summary>
    public bool mFileDataDeleteComplete;
    /// <summary>The deletion ran but not every copy could be deleted.</summary>
    public bool DeleteFailed { get; private set; }
    private bool _closing;

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public Func<bool> Deletion = AccountDeletion.Run;
    }

    /// <summary>What the page runs at the end of its wait: the account deletion (a developer view runs a harmless one).</summary>
    public static Func<bool> Deletion { get => Held.Get().Deletion; set => Held.Get().Deletion = value; }

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBtn"), _ => CancelFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CancelBt"), _ => CancelFunc(), true, true, Vector2.Zero);
        mRootSc = DialogPopUp.PreparePanel(Node);
        mProgressImage = SceneHelper.FindTheChildNode(Node, "progress_fill")?.GetComponent<Image>();
        mProgressText = DialogPopUp.SetText(Node, "Content", GetText("delete_deleting_data"));
        if (mProgressText != null) mProgressText.RichText = true;
        DialogPopUp.SetText(Node, "Title", GetText("delete_account"));
        DialogPopUp.SetText(Node, "CancelStr", GetText("sign_out_cancel"));
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterButton(Node, "CancelBt", 0.25f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, mRootSc);
        if (mProgressImage != null) StartDeletion(mProgressImage);
        else Log.Warn("DeleteProgressLayer: the template has no bar 'progress_fill'; nothing is deleted.");
    }

    private void StartDeletion(Image bar)
    {
        MySdkTool.MyTGAEventTrigger(79);
        // Read once: a connection lost or regained later in the wait changes nothing.
        bool online = MySdkTool.IsNetworkConnected();
        mProgressAnima = Tween.Sequence().SetTarget(this);
        // The fill is a separate tween begun in a callback, so the sequence needs its own
        // FillSeconds interval to wait for it; Delete comes 0.8 + 10 = 10.8 s after the start.
        mProgressAnima.AppendInterval(FillStart)
            .AppendCallback(() => Tween.Value(bar.FillAmount, 1f, FillSeconds, f => { if (!bar.IsDestroyed) bar.FillAmount = f; }).SetTarget(this))
            .AppendInterval(FillSeconds)
            .AppendCallback(Delete);
        if (!online) Tween.DelayedCall(OfflineSeconds, Offline).SetTarget(this);
    }

    private void Offline()
    {
        StopDeletion();
        mProgressTextShowTimer = -2;
        if (mProgressText != null)
        {
            mProgressText.Value = GetText("network_error");
            mProgressText.Node.LocalPosition = new Vector2(0, 50);
        }
        SceneHelper.FindTheChildNode(Node, "progress_bg")?.SetActive(false);
        DialogPopUp.SetText(Node, "CancelStr", GetText("bt_yes"));
    }

    private void Delete()
    {
        mProgressAnima = null;
        bool ok = Deletion();
        mProgressTextShowTimer = -1;
        mFileDataDeleteComplete = true;
        DeleteFailed = !ok;
        if (mProgressText != null) mProgressText.Value = GetText(ok ? "img_delsuc" : "delete_failed");
        DialogPopUp.SetText(Node, "CancelStr", GetText("bt_ok"));
        SceneHelper.FindTheChildNode(Node, "CloseBtn")?.SetActive(false);
    }

    private void StopDeletion()
    {
        Tween.Kill(this);
        mProgressAnima = null;
    }

    protected override void Update()
    {
        if (mProgressTextShowTimer <= -1 || mProgressText == null) return;
        mProgressTextShowTimer += Time.deltaTime;
        if (mProgressTextShowTimer < 1f) return;
        mProgressTextShowTimer = 0;
        // The count runs 0, 1, 2 and back to 0, so one, two, then three dots are lit, one step for
        // each second gathered.
        int shown = mProgressTextShowCount + 1;
        mProgressText.Value = GetText("delete_deleting_data") + string.Concat(Enumerable.Range(0, 3).Select(i => i < shown ? DotOn : DotOff));
        mProgressTextShowCount = (mProgressTextShowCount + 1) % 3;
    }

    public override void BackMsg() => CancelFunc();

    /// <summary>Before the deletion: stop it and close; after it: end the game.</summary>
    public void CancelFunc()
    {
        if (mFileDataDeleteComplete)
        {
            Application.Quit();
            return;
        }
        if (_closing) return;
        // Set before the exit animation, so that a second touch during it does not start another
        // exit.
        _closing = true;
        // Stopped before the exit animation, during which the sequence could otherwise still reach
        // Delete.
        StopDeletion();
        mProgressTextShowTimer = -2;
        DialogPopUp.Exit(Node, RemoveUIForm);
    }

    /// <summary>
    /// Covers a page destroyed without CancelFunc: its pending sequence must not delete anything
    /// later.
    /// </summary>
    protected override void OnDestroy() => Tween.Kill(this);
}
