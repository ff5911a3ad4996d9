/*
 * Forwards pointer events on its node to the handler fields and, when SetBtObj has switched
 * animation on, scales btObj between curSc and a slightly smaller size. ClickTpye carries the
 * press state between events: down starts the shrink, up or exit starts the return. After an exit,
 * Update acts as a timer that forces the resting scale.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Turns pointer events on a button into handler calls, with an optional press animation (shrink by 0.05
/// while held) and the button click sound before the click handler.
/// </summary>
public sealed class EventTriggerListener : Component,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public delegate void eventFunc(Node go);

    /// <summary>
    /// Subtracted from both axes rather than multiplied: a resting scale of 1 goes to 0.95, and 2
    /// goes to 1.95.
    /// </summary>
    public const float PressShrink = 0.05f;
    public const float PressSeconds = 0.1f;
    public const float ReleaseSeconds = 0.05f;
    public const float ResetAfterExitSeconds = 0.5f;

    public eventFunc? onClick, onDown, onEnter, onExit, onUp, onSelect, onUpdateSelect, onCancel;

    public Node? btObj;
    public bool ifHaveBtAnim;
    public bool ifPlayClickClip = true;
    public Vector2 curSc = Vector2.One;
    /// <summary>0 none yet, 1 pressed, 2 released, 3 pointer left, 4 scale reset after leaving.</summary>
    public int ClickTpye;
    private float _resetTime;

    public static EventTriggerListener Get(Node go) => go.GetOrAddComponent<EventTriggerListener>();

    public void SetBtObj(Node obj, bool ifHaveAnim, bool ifPlayClip, Vector2 sc)
    {
        btObj = obj;
        ifHaveBtAnim = ifHaveAnim;
        ifPlayClickClip = ifPlayClip;
        // A scale of practically zero means "use the object's present scale", so call this while
        // the object is at rest.
        curSc = sc.LengthSquared() < 1e-10f ? obj.LocalScale : sc;
    }

    public void SetBtClickClip(bool ifPlayClip) => ifPlayClickClip = ifPlayClip;

    /// <summary>
    /// Checked after the handlers have run, because a handler may destroy the button.
    /// </summary>
    private bool Animates => ifHaveBtAnim && btObj != null && !btObj.IsDestroyed;

    public void OnPointerClick(PointerEvent e)
    {
        // Without a click handler there is no sound either.
        if (onClick == null) return;
        if (ifPlayClickClip) AudioHelper.GetInstance().NormalBtClickClip();
        onClick(Node);
    }

    public void OnPointerDown(PointerEvent e)
    {
        ClickTpye = 1;
        onDown?.Invoke(Node);
        if (!Animates) return;
        Tween.Kill(btObj!);
        // Starting from the resting scale keeps quick repeated presses from shrinking the button
        // further each time.
        btObj!.LocalScale = curSc;
        Tween.Scale(btObj, curSc - new Vector2(PressShrink), PressSeconds);
        _resetTime = 0;
    }

    public void OnPointerUp(PointerEvent e)
    {
        onUp?.Invoke(Node);
        ClickTpye = 2;
        ReleaseAnimation();
    }

    public void OnPointerEnter(PointerEvent e) => onEnter?.Invoke(Node);

    public void OnPointerExit(PointerEvent e)
    {
        onExit?.Invoke(Node);
        // After a release the return tween has already been started, so leaving does not start it
        // again.
        if (ClickTpye != 2) ReleaseAnimation();
        ClickTpye = 3;
    }

    public void OnSelect() => onSelect?.Invoke(Node);

    public void OnUpdateSelected() => onUpdateSelect?.Invoke(Node);

    public void OnCancel()
    {
        onCancel?.Invoke(Node);
        if (Animates) btObj!.LocalScale = curSc;
    }

    private void ReleaseAnimation()
    {
        if (!Animates) return;
        var target = btObj!;
        // Local copies keep the completion callback on this object and scale even if SetBtObj
        // changes the fields meanwhile.
        var rest = curSc;
        Tween.Kill(target);
        Tween.Scale(target, rest, ReleaseSeconds).OnComplete(() => target.LocalScale = rest);
    }

    protected override void Update()
    {
        if (ClickTpye != 3 || !Animates) return;
        _resetTime += Time.deltaTime;
        if (_resetTime > ResetAfterExitSeconds)
        {
            // Leaving state 3 makes the reset happen once per exit.
            ClickTpye = 4;
            _resetTime = 0;
            btObj!.LocalScale = curSc;
        }
    }
}
