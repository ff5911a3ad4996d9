using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Online;

/// <summary>
/// The gift box of a tournament reward of several kinds: the claim has granted it already, so the box only shows
/// it — it drops in ("tanchu"), opens, and when it has opened deals one card per kind (undo, shuffle, hint, coins).
/// </summary>
[TemplateComponent]
public class GameTournamentGiftLayer : GameGiftLayer
{
    public new const string NAME = "GameTournamentGiftLayer";

    /// <summary>The cards by kind (1 undo, 2 shuffle, 3 hint, 100 coins) in dealing order; set by the opener.</summary>
    public OrderedDictionary<int, int> GiftDic = new();

    /// <summary>A reward's cards: undo, shuffle, hint, coins, each when its count is above 0.</summary>
    public static OrderedDictionary<int, int> CardsOf(RewardItem? item)
    {
        var cards = new OrderedDictionary<int, int>();
        if (item?.reward is not { } r) return cards;
        if (r.Back > 0) cards[UndoKey] = r.Back;
        if (r.Shuffle > 0) cards[ShuffleKey] = r.Shuffle;
        if (r.Hint > 0) cards[HintKey] = r.Hint;
        if (r.Coin > 0) cards[CoinKey] = r.Coin;
        return cards;
    }

    protected override string EnterAnimation => GiftBoxArt.TournamentEnterAnimation;
    protected override bool CardsOnOpenEvent => false;

    protected override OrderedDictionary<int, int> TakeRewards() => GiftDic;

    protected override void Grant() { }

    public override void ClaimFunc()
    {
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        base.ClaimFunc();
    }
}
