using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Vector animations shaped by curves, addressed by an id and read every frame by their user (the play screen
/// flies each picked tile into the slot bar with one). An animation that ended keeps its end value until this
/// component's next frame, then it is gone.
/// </summary>
public sealed class AnimationCurveCustom : Component
{
    public delegate void AnimCallBack(float elapsed, Vector3 value);

    /// <summary>One running animation of a vector.</summary>
    public sealed class AnimationInfo
    {
        public Vector3 _stValue;
        public Vector3 _endValue;
        public Vector3 _disValue;
        public Vector3 _curVaule;
        public float _duration;
        public float _curDuration;
        public AnimationCurve _animationCurve = null!;
        public AnimCallBack? _callBack;
        public Func<Vector3, Vector3, Vector3> _addFunc = (a, b) => a + b;
        public Func<Vector3, Vector3, Vector3> _subFunc = (a, b) => a - b;
        public Func<Vector3, float, Vector3> _multiFloatFunc = (a, k) => a * k;
        public bool _ifEnd;
        public bool _ifFixedStep;

        /// <summary>Advances by <paramref name="dt"/>; true when it reached its end in this step.</summary>
        public bool Step(float dt)
        {
            _curDuration += dt;
            if (_curDuration >= _duration)
            {
                _curDuration = _duration;
                _ifEnd = true;
            }
            float k = _duration <= 0 ? 1 : _curDuration / _duration;
            _curVaule = _addFunc(_stValue, _multiFloatFunc(_disValue, _animationCurve.Evaluate(k)));
            _callBack?.Invoke(_curDuration, _curVaule);
            return _ifEnd;
        }
    }

    public const string NodeName = "AnimationCurveCustom";

    private static readonly ServiceSlot<AnimationCurveCustom> InstanceSlot = new();
    private static AnimationCurveCustom? _mInstance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>A plain ease from 0 to 1.</summary>
    public AnimationCurve A_Def = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>The tile flight into the slot bar: quick off the board, settling into the slot.</summary>
    public AnimationCurve A_Move_1 = new(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0.3f, 0));
    /// <summary>Used after the end of a running animation changes.</summary>
    public AnimationCurve A_ChangeEnd = new(new Keyframe(0, 0, 0, 1.6f), new Keyframe(1, 1, 0.4f, 0));

    private readonly Dictionary<int, AnimationInfo> _animationSet = new();
    private readonly List<int> _animationEndFixed = new();

    /// <summary>The scene's curve animator, made under the persistent root when the scene has none.</summary>
    public static AnimationCurveCustom GetInstance()
    {
        if (_mInstance != null && !_mInstance.IsDestroyed && _mInstance.Node.Scene == Scene.Current) return _mInstance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        return _mInstance = node.AddComponent<AnimationCurveCustom>();
    }

    protected override void Awake()
    {
        if (_mInstance == null || _mInstance.IsDestroyed || _mInstance.Node.Scene != Scene.Current) _mInstance = this;
    }

    protected override void OnDestroy()
    {
        if (_mInstance == this) _mInstance = null;
    }

    public int Count => _animationSet.Count;

    public bool Contains(int id) => _animationSet.ContainsKey(id);

    public void CreateAnimAnimation(int id, Vector3 start, Vector3 end, float duration, AnimationCurve? curve, AnimCallBack? callBack = null, bool ifFixedStep = false)
    {
        if (_animationSet.ContainsKey(id))
        {
            Log.Error("AnimationCurveCustom CreateAnimAnimation ID SAME");
            return;
        }
        var info = new AnimationInfo
        {
            _stValue = start,
            _endValue = end,
            _curVaule = start,
            _duration = duration,
            _animationCurve = curve ?? A_Def,
            _callBack = callBack,
        };
        info._disValue = info._subFunc(end, start);
        _animationSet.Add(id, info);
    }

    public Vector3 GetValue(int id)
    {
        if (_animationSet.TryGetValue(id, out var info)) return info._curVaule;
        Log.Error("AnimationCurveCustom GetValue ID ERROR  " + id);
        return Vector3.Zero;
    }

    /// <summary>Turns a running animation towards a new end from where it is now, lengthened by <paramref name="addTime"/>.</summary>
    public void SetTarget(int id, Vector3 newEnd, float addTime)
    {
        if (!_animationSet.TryGetValue(id, out var info))
        {
            Log.Error("AnimationCurveCustom GetValue ID ERROR  " + id);
            return;
        }
        info._stValue = info._curVaule;
        info._endValue = newEnd;
        info._disValue = info._subFunc(newEnd, info._stValue);
        info._animationCurve = A_ChangeEnd;
        info._duration += addTime;
    }

    protected override void Update()
    {
        foreach (var id in _animationEndFixed) _animationSet.Remove(id);
        _animationEndFixed.Clear();
        float dt = Time.smoothDeltaTime;
        foreach (var (id, info) in _animationSet.ToArray())
        {
            if (info._ifEnd) continue;
            if (info.Step(dt) && !_animationEndFixed.Contains(id)) _animationEndFixed.Add(id);
        }
    }
}
