using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Combos, points, the score bar and the three stars, and the clear effects.</summary>
public partial class GamePlayLayer
{
    public const int MaxCombo = 5;
    private static readonly int[] TmpComboPoints = { 1, 2, 3, 4, 5, 5 };
    public const float CellClearEffLife = 2f;

    protected int _comboIndex;
    protected float _comboTriggerTime;
    protected Image? _comboprogressImage, _comboNumImage;
    protected Sequence? tmpCombo;
    protected readonly float[] _baseTargetScore = new float[3];
    protected readonly bool[] _socreStarShow = new bool[3];
    protected readonly Node?[] _socreStar = new Node?[3];
    protected readonly Image?[] _progresslight = new Image?[3];
    protected Image? _scoreProgress;
    protected Text? _scoreText;
    protected Tweener? _scoreFillTween;
    protected readonly Queue<Node> _clearEffObjPool = new();
    protected readonly Queue<Node> _cellClearEffObjPool = new();
    protected readonly Dictionary<Node, float> _cellClearEffDir = new();
    private readonly List<Node> _agedEffects = new();

    public int ComboIndex => _comboIndex;
    public float ComboTimeLeft => _comboTriggerTime;
    public IReadOnlyList<float> TargetScores => _baseTargetScore;

    // ---------- combo ----------

    public void ComboStateCheck()
    {
        var combo = GameDef.GetInstance().ComboTarget;
        _comboIndex = Math.Min(_comboIndex + 1, MaxCombo);
        _comboTriggerTime = combo[_comboIndex - 1];
        if (_comboprogressImage != null)
        {
            _comboprogressImage.Alpha = 1f;
            SetSpriteOnce(_comboprogressImage, $"GamePlay_combo_{_comboIndex}_schedule", nativeSize: false);
        }
        if (_comboIndex >= 2 && _comboNumImage != null)
        {
            SetComboNumAlpha(1f);
            SetSpriteOnce(_comboNumImage, $"GamePlay_combo_{_comboIndex}", nativeSize: true);
            if (_comboNumImage.Node.FindDirect("Num")?.GetComponent<Text>() is { } num) num.Value = "x" + _comboIndex;
            var n = _comboNumImage.Node;
            n.LocalScale = new Vector2(0.5f, 0.5f);
            tmpCombo?.Kill();
            tmpCombo = Tween.Sequence();
            tmpCombo.Append(Tween.Scale(n, 1.4f, 0.2f)).Append(Tween.Scale(n, 1f, 0.15f));
        }
        SendNotification(ApplicationFacade.CMD_GAMEPLAY_COMBO, _comboIndex);
    }

    public void ComboStateUpdate()
    {
        if (_ifGamePause || _comboIndex < 1 || _comboIndex > MaxCombo) return;
        _comboTriggerTime -= Time.deltaTime;
        if (_comboTriggerTime <= 0f)
        {
            HideCombo();
            _comboIndex = 0;
            _comboTriggerTime = 0f;
            SendNotification(ApplicationFacade.CMD_GAMEPLAY_COMBO, 0);
            return;
        }
        if (_comboprogressImage != null) _comboprogressImage.FillAmount = _comboTriggerTime / GameDef.GetInstance().ComboTarget[_comboIndex - 1];
    }

    protected void HideCombo()
    {
        if (_comboprogressImage != null) _comboprogressImage.Alpha = 0f;
        SetComboNumAlpha(0f);
    }

    /// <summary>The combo number and its label fade together.</summary>
    private void SetComboNumAlpha(float a)
    {
        if (_comboNumImage == null) return;
        _comboNumImage.Alpha = a;
        if (_comboNumImage.Node.FindDirect("Num")?.GetComponent<Text>() is { } num) num.Alpha = a;
    }

    /// <summary>The points the next clear would score at combo <paramref name="c"/>.</summary>
    public int CheckTmpCombo(int c)
    {
        if (_comboTriggerTime <= 0f) return 1;
        return c >= 0 && c < TmpComboPoints.Length ? TmpComboPoints[c] : c;
    }

    private static void SetSpriteOnce(Image image, string name, bool nativeSize)
    {
        if (image.Sprite?.Name == name) return;
        var sprite = SpriteFromAtlas("MainTex_2", name);
        if (sprite == null) return;
        image.Sprite = sprite;
        if (nativeSize) image.SetNativeSize();
    }

    private static Sprite? SpriteFromAtlas(string atlas, string name)
    {
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_SPRITE + "/" + GameDef.UILAYER_PATH_SPRITE + AssetManager.ArchiveSuffix);
        var frame = archive?.LoadAsset<SpriteAtlas>(atlas)?.GetSprite(name);
        return frame == null ? null : Sprite.From(frame);
    }

    // ---------- the combo word ----------

    public void ShowClearEff(int combo, float x)
    {
        SetScoreProgress(combo);
        var eff = _clearEffObjPool.Count > 0 ? _clearEffObjPool.Dequeue() : MakeClearEff();
        if (eff == null) return;
        eff.LocalPosition = new Vector2(x, eff.LocalPosition.Y);
        eff.SetActive(true);
        string word = combo switch
        {
            0 or 1 => "1",
            2 => "good",
            3 => "cool",
            4 => "Great",
            _ => GameRandom.Range(0, 2) == 1 ? "amazing" : "perfect",
        };
        var player = eff.GetComponentInChildren<ClearEffectWord>(true);
        float life = player?.Play(word) ?? 0.8f;
        Tween.DelayedCall(life, () =>
        {
            if (eff.IsDestroyed) return;
            eff.SetActive(false);
            _clearEffObjPool.Enqueue(eff);
        });
    }

    private Node? MakeClearEff()
    {
        if (_selectCellRoot == null) return null;
        var eff = GamePlayTemplates.Make("ClearEff", _selectCellRoot);
        eff.LocalPosition = new Vector2(0, 100);
        eff.LocalScale = new Vector2(0.8f, 0.8f);
        eff.SetActive(false);
        return eff;
    }

    private Node? MakeCellClearEff()
    {
        if (_selectCellRoot == null) return null;
        var eff = GamePlayTemplates.Make("CellClearEff", _selectCellRoot);
        eff.LocalPosition = Vector2.Zero;
        eff.LocalScale = new Vector2(100, 100);
        eff.SetActive(false);
        return eff;
    }

    private void ShowCellClearEff(CellInfo tile)
    {
        var eff = _cellClearEffObjPool.Count > 0 ? _cellClearEffObjPool.Dequeue() : MakeCellClearEff();
        if (eff == null || tile.cellObject == null) return;
        eff.LocalPosition = tile.cellObject.LocalPosition;
        eff.SetActive(true);
        eff.GetComponentInChildren<CellClearBurst>(true)?.Play();
        _cellClearEffDir[eff] = 0f;
    }

    private void AgeCellClearEffects(float dt)
    {
        if (_cellClearEffDir.Count == 0) return;
        _agedEffects.Clear();
        _agedEffects.AddRange(_cellClearEffDir.Keys);
        foreach (var eff in _agedEffects)
        {
            float age = _cellClearEffDir[eff] + dt;
            if (age < CellClearEffLife) { _cellClearEffDir[eff] = age; continue; }
            _cellClearEffDir.Remove(eff);
            eff.SetActive(false);
            _cellClearEffObjPool.Enqueue(eff);
        }
    }

    // ---------- score and stars ----------

    public void SetTargetScore()
    {
        int t = _mapCellCount / 3;
        _baseTargetScore[0] = t * 1.1f;
        _baseTargetScore[1] = t * 1.9f;
        _baseTargetScore[2] = t * 2.5f;
    }

    public void SetScoreProgress(int points)
    {
        _gameGlobalDataModel.AddScore(points);
        float s = _gameGlobalDataModel.GetSore();
        if (_scoreText != null) _scoreText.Value = (s * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float t1 = _baseTargetScore[0], t2 = _baseTargetScore[1], t3 = _baseTargetScore[2];
        int stars = _gameGlobalDataModel.GetStarCount();
        float fill;
        switch (stars)
        {
            case 0: fill = t1 > 0 ? s / t1 * 0.33f : 0.33f; break;
            case 1: fill = (t2 - t1) > 0 ? (s - t1) / (t2 - t1) * 0.33f + 0.33f : 0.66f; break;
            case 2: fill = (t3 - t2) > 0 ? Math.Min((s - t2) / (t3 - t2), 1f) * 0.34f + 0.66f : 1f; break;
            default:
                if (_scoreProgress != null && _scoreProgress.FillAmount == 0f) _scoreProgress.FillAmount = 1f;
                return;
        }
        if (_scoreProgress != null)
        {
            _scoreFillTween?.Kill();
            _scoreFillTween = Tween.Fill(_scoreProgress, fill, 0.5f);
        }
        if (s >= t1 && !_socreStarShow[0]) ShowStar(0);
        else if (s >= t2 && !_socreStarShow[1]) ShowStar(1);
        else if (s >= t3 && !_socreStarShow[2]) ShowStar(2);
    }

    /// <summary>Shows star <paramref name="i"/> (0 to 2) with its pop, flash and sound.</summary>
    protected void ShowStar(int i, bool sound = true)
    {
        _socreStarShow[i] = true;
        _gameGlobalDataModel.SetStarCount(i + 1);
        if (sound) PlayClip("clip_showstar" + (i + 1));
        var star = _socreStar[i];
        if (star != null)
        {
            star.SetActive(true);
            star.LocalScale = Vector2.One;
            var pop = Tween.Sequence();
            pop.Append(Tween.Scale(star, 1.25f, 0.2f)).Append(Tween.Scale(star, 0.9f, 0.15f)).Append(Tween.Scale(star, 1f, 0.2f));
        }
        var flash = _progresslight[i];
        if (flash != null)
        {
            flash.Node.SetActive(true);
            flash.Alpha = 1f;
            Tween.Fade(flash, 0f, 0.5f).SetDelay(0.1f).OnComplete(() => flash.Node.SetActive(false));
        }
    }

    protected void HideStars()
    {
        for (int i = 0; i < 3; i++)
        {
            _socreStarShow[i] = false;
            _socreStar[i]?.SetActive(false);
        }
    }
}
