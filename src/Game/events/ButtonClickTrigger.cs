using Pondrel.Engine;

namespace Pondrel.Game.Events;

/// <summary>Calls its action on any touch anywhere, in the frame the touch goes down.</summary>
[TemplateComponent]
public sealed class ButtonClickTrigger : Component
{
#pragma warning disable IDE1006
    [TemplateIgnore] public Action? mOnClick;
#pragma warning restore IDE1006

    protected override void Update()
    {
        if (mOnClick != null && Input.GetPointerDown()) mOnClick();
    }
}
