/*
 * Turns a clear into combo, points, stars and effects. For a clear, ComboStateCheck raises the
 * combo and ShowClearEff then adds points by it through SetScoreProgress, which moves the bar and
 * may show a star. ComboStateUpdate runs the combo's time down and hides its display when it ends.
 * Both kinds of effect node are pooled: the combo word returns by a delayed call, the tile bursts
 * by their age in AgeCellClearEffects.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>Combos, points, the score bar and the three stars, and the clear effects.</summary>
public partial class GamePlayLayer
{
    public const float CellClearEffLife = 2f;

    /// <summary>
    /// The target is passed as a function, so it is looked up when the combo asks for it and not
    /// when this object is built.
    /// </summary>
    private readonly ComboState _combo = new(() => GameDef.GetInstance().ComboTarget);
    private readonly ScoreStars _stars = new();
    private Image? _comboprogressImage, _comboNumImage;
    private Sequence? tmpCombo;
    private readonly Node?[] _socreStar = new Node?[3];
    private readonly Image?[] _progresslight = new Image?[3];
    private Image? _scoreProgress;
    private Text? _scoreText;
    private Tweener? _scoreFillTween;
    private readonly Queue<Node> _clearEffObjPool = new();
    private readonly Queue<Node> _cellClearEffObjPool = new();
    /// <summary>
    /// Bursts now showing, with their age in seconds; one that reaches CellClearEffLife moves to
    /// _cellClearEffObjPool.
    /// </summary>
    private readonly Dictionary<Node, float> _cellClearEffDir = new();
    private readonly List<Node> _agedEffects = new();

    public int ComboIndex => _combo.Index;
    public float ComboTimeLeft => _combo.TimeLeft;
    public IReadOnlyList<float> TargetScores => _stars.Targets;

    // ---------- combo ----------

    public void ComboStateCheck()
    {
        // Comes first, as the pictures, the label and the notice below all use the raised count.
        _combo.Hit();
        int combo = _combo.Index;
        if (_comboprogressImage != null)
        {
            _comboprogressImage.Alpha = 1f;
            SetSpriteOnce(_comboprogressImage, $"GamePlay_combo_{combo}_schedule", nativeSize: false);
        }
        // The number appears from the second clear in a row; a first clear shows just the progress
        // picture.
        if (combo >= 2 && _comboNumImage != null)
        {
            SetComboNumAlpha(1f);
            SetSpriteOnce(_comboNumImage, $"GamePlay_combo_{combo}", nativeSize: true);
            if (_comboNumImage.Node.FindDirect("Num")?.GetComponent<Text>() is { } num) num.Value = "x" + combo;
            var n = _comboNumImage.Node;
            n.LocalScale = new Vector2(0.5f, 0.5f);
            // A quick next clear would otherwise leave two sequences scaling the same node. The
            // new one starts at half size, overshoots to 1.4 and settles at 1.
            tmpCombo?.Kill();
            tmpCombo = Tween.Sequence();
            tmpCombo.Append(Tween.Scale(n, 1.4f, 0.2f)).Append(Tween.Scale(n, 1f, 0.15f));
        }
        ApplicationFacade.Notify(ApplicationFacade.GameplayCombo, combo);
    }

    public void ComboStateUpdate()
    {
        // The combo's time stands still while the game is paused.
        if (_ifGamePause) return;
        // A true result means the combo has just run out; listeners are told with a count of 0.
        if (_combo.Tick(Time.deltaTime))
        {
            HideCombo();
            ApplicationFacade.Notify(ApplicationFacade.GameplayCombo, 0);
            return;
        }
        if (_comboprogressImage != null && _combo.Index >= 1) _comboprogressImage.FillAmount = _combo.Fill;
    }

    protected void HideCombo()
    {
        // The pictures are made transparent and their nodes stay active, so ComboStateCheck can
        // bring them back by setting the alpha.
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
    public int CheckTmpCombo(int c) => _combo.PointsAt(c);

    private static void SetSpriteOnce(Image image, string name, bool nativeSize)
    {
        // Skips the atlas lookup when the picture is already shown. If the sprite cannot be found,
        // the old picture stays.
        if (image.Sprite?.Name == name) return;
        var sprite = SpriteFromAtlas("MainTex_2", name);
        if (sprite == null) return;
        image.Sprite = sprite;
        if (nativeSize) image.SetNativeSize();
    }

    private static Sprite? SpriteFromAtlas(string atlas, string name)
    {
        // Searches among archives already loaded and does not start a load; a missing archive,
        // atlas or frame yields null.
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_SPRITE + "/" + GameDef.UILAYER_PATH_SPRITE + AssetManager.ArchiveSuffix);
        var frame = archive?.LoadAsset<SpriteAtlas>(atlas)?.GetSprite(name);
        return frame == null ? null : Sprite.From(frame);
    }

    // ---------- the combo word ----------

    public void ShowClearEff(int combo, float x)
    {
        // Scoring stands before the early return below, so the points count even when no effect
        // node can be made.
        SetScoreProgress(combo);
        // A combo is felt as well as seen, whether or not its word can be shown.
        if (combo >= 2) MySdkTool.MyVibrate();
        var eff = _clearEffObjPool.Count > 0 ? _clearEffObjPool.Dequeue() : MakeClearEff();
        if (eff == null) return;
        // Moves the word over the clear along X and keeps the height set by MakeClearEff.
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
        // The word's own length decides when the node goes back to the pool, with 0.8 s in place
        // of it when there is no player.
        float life = player?.Play(word) ?? 0.8f;
        Tween.DelayedCall(life, () =>
        {
            // The screen may be gone by the time the delay ends, and a destroyed node must not
            // return to the pool.
            if (eff.IsDestroyed) return;
            eff.SetActive(false);
            _clearEffObjPool.Enqueue(eff);
        });
    }

    private Node? MakeClearEff()
    {
        // The effects hang under the bar's root; without it there is no effect, and callers have
        // to accept null.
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
        // Not AddRange: its calls through the collection's interfaces are compiled at the first clear, in its frame.
        foreach (var eff in _cellClearEffDir.Keys) _agedEffects.Add(eff);
        // Walks a copy of the keys, as the loop changes and removes entries of the dictionary.
        foreach (var eff in _agedEffects)
        {
            float age = _cellClearEffDir[eff] + dt;
            // With steps of 0.5 s the age goes 0.5, 1, 1.5, and at 2 it is no longer below the
            // limit, so the node is hidden and pooled.
            if (age < CellClearEffLife) { _cellClearEffDir[eff] = age; continue; }
            _cellClearEffDir.Remove(eff);
            eff.SetActive(false);
            _cellClearEffObjPool.Enqueue(eff);
        }
    }

    // ---------- score and stars ----------

    public void SetTargetScore() => _stars.SetTargets(_mapCellCount);

    /// <summary>
    /// ShowClearEff passes the combo count as the points, so longer combos score more per clear.
    /// The text shows ten times the stored score: 12 reads "120".
    /// </summary>
    public void SetScoreProgress(int points)
    {
        _gameGlobalDataModel.AddScore(points);
        float s = _gameGlobalDataModel.GetSore();
        if (_scoreText != null) _scoreText.Value = (s * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Uses the star count from before this clear. When there is no fill to aim at, a bar still
        // at zero is set to full and no star is looked for.
        if (_stars.Fill(s, _gameGlobalDataModel.GetStarCount()) is not { } fill)
        {
            if (_scoreProgress != null && _scoreProgress.FillAmount == 0f) _scoreProgress.FillAmount = 1f;
            return;
        }
        if (_scoreProgress != null)
        {
            // The older fill is stopped so that two tweens do not pull the bar to different ends.
            _scoreFillTween?.Kill();
            _scoreFillTween = Tween.Fill(_scoreProgress, fill, 0.5f);
        }
        int next = _stars.NextStar(s);
        // At most one star is shown per call; a negative answer means none is due.
        if (next >= 0) ShowStar(next);
    }

    /// <summary>Shows star <paramref name="i"/> (0 to 2) with its pop, flash and sound.</summary>
    protected void ShowStar(int i, bool sound = true)
    {
        _stars.MarkShown(i);
        // Stars are numbered from 0 but counted from 1: showing star 2 stores a count of 3 and
        // plays the clip ending in 3.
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
            // The flash node is switched off after fading, and the next showing sets both its
            // active flag and its alpha again.
            Tween.Fade(flash, 0f, 0.5f).SetDelay(0.1f).OnComplete(() => flash.Node.SetActive(false));
        }
    }

    protected void HideStars()
    {
        // Resets the shown marks together with the nodes; the star count held in the model is left
        // alone.
        _stars.ClearShown();
        for (int i = 0; i < 3; i++) _socreStar[i]?.SetActive(false);
    }
}
