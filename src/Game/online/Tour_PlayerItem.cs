using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>One row of a tournament list: the rank badge, the portrait, the name, the stars and the gift box of the rank's range.</summary>
[TemplateComponent]
public class Tour_PlayerItem : Component
{
    public const float Width = 986, Height = 176;
    public const string OwnName = "You";
    public static readonly Color RankBrown = new(155 / 255f, 105 / 255f, 0, 1);

#pragma warning disable IDE1006
    public bool isSelfShow;
    public RankItem? info;
    /// <summary>The gift box was tapped: its world position and the row's rank.</summary>
    public Action<Vector2, int>? giftClick;
#pragma warning restore IDE1006

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    public void Show()
    {
        info ??= new RankItem();
        SetSelfView();
        ShowInfo();
    }

    public void SetSelfView()
    {
        var bg = Find("Bg");
        if (bg == null) return;
        if (bg.GetComponent<Image>() is { } image && LeaderboardRun.GetInstance().GetSprite(isSelfShow ? "tour_bg3" : "tour_bg1") is { } sprite)
            image.Sprite = sprite;
        var rt = RectTransform.Of(bg);
        rt.AnchoredPosition = new Vector2(isSelfShow ? 11 : 1, rt.AnchoredPosition.Y);
        rt.SetSize(new Vector2(isSelfShow ? 1030 : 1050, rt.Size.Y));
    }

    public void ShowInfo()
    {
        var row = info ?? new RankItem();
        var gift = Find("GiftBox");
        if (gift?.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => GiftTapped(gift));
        }
        SetLabel("PlayerName", isSelfShow ? OwnName : row.AR_NM ?? "");
        SetLabel("StarCount", row.AR_SC.ToString(CultureInfo.InvariantCulture));
        SetRankImage(Find("RankBg")?.GetComponent<Image>(), gift?.GetComponent<Image>(), row.rank);
        if (DataTool.GetHead(row.AR_HD) is { } head && Find("Portrait")?.GetComponent<Image>() is { } portrait) portrait.Sprite = head;
    }

    /// <summary>The badge for ranks 1 to 3, and the gift box of the first range holding the rank when that range starts at 1 to 4.</summary>
    public void SetRankImage(Image? rankBgImage, Image? boxImage, int rank)
    {
        var run = LeaderboardRun.GetInstance();
        var range = TournamentDataModel.GetInstance().rewardItems.FirstOrDefault(r => r.min <= rank && rank <= r.max);
        if (boxImage != null)
        {
            bool shown = range is { min: >= 1 and <= 4 };
            var sprite = shown ? run.GetSprite("tour_gift" + range!.min.ToString(CultureInfo.InvariantCulture)) : null;
            boxImage.Node.SetActive(sprite != null);
            if (sprite != null)
            {
                boxImage.Sprite = sprite;
                boxImage.SetNativeSize();
            }
        }
        var rankText = SetLabel("Rank", rank.ToString(CultureInfo.InvariantCulture));
        bool medal = rank is >= 1 and <= 3;
        if (rankBgImage != null)
        {
            rankBgImage.Node.SetActive(medal);
            if (medal && run.GetSprite("tour_rank" + rank.ToString(CultureInfo.InvariantCulture)) is { } badge) rankBgImage.Sprite = badge;
        }
        if (rankText != null) rankText.Color = medal ? Color.White : RankBrown;
    }

    /// <summary>The row's shade, which the result screen lays over the pinned row.</summary>
    public void SetShadowMaskActive(bool status) => Find("Mask")?.SetActive(status);

    private void GiftTapped(Node gift) => giftClick?.Invoke(gift.Position, info?.rank ?? 0);

    private Text? SetLabel(string name, string value)
    {
        var label = Find(name)?.GetComponent<Text>();
        if (label != null) label.Value = value;
        return label;
    }
}
