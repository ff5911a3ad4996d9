using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Forwards the state notices of the clip player on its node to handlers. The engine has no root-motion or
/// inverse-kinematics passes, so those two handlers are kept for callers but never called.
/// </summary>
[TemplateComponent]
public sealed class AnimationStateMachine : Component
{
    public delegate void StateCallBack(ClipPlayer animator, ClipStateInfo stateInfo, int layerIndex);

    public StateCallBack? OnStateEnterCallBack, OnStateUpdateCallBack, OnStateExitCallBack, OnStateMoveCallBack, OnStateIKCallBack;

    private ClipPlayer? _player;

    protected override void OnEnable()
    {
        _player = Node.GetComponent<ClipPlayer>();
        if (_player == null) return;
        _player.StateEntered += Entered;
        _player.StateUpdated += Updated;
        _player.StateExited += Exited;
    }

    protected override void OnDisable()
    {
        if (_player == null) return;
        _player.StateEntered -= Entered;
        _player.StateUpdated -= Updated;
        _player.StateExited -= Exited;
        _player = null;
    }

    private void Entered(ClipStateInfo s) => OnStateEnterCallBack?.Invoke(_player!, s, 0);
    private void Updated(ClipStateInfo s) => OnStateUpdateCallBack?.Invoke(_player!, s, 0);
    private void Exited(ClipStateInfo s) => OnStateExitCallBack?.Invoke(_player!, s, 0);
}
