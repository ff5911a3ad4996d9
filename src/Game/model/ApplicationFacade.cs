using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The game's one notification hub, one for each services root, made on first use;
/// the state-changing commands are registered before any mediator can be.
/// </summary>
public sealed partial class ApplicationFacade : Facade
{
    // Each services root gets its own facade, its commands registered before any mediator can be.
    static ApplicationFacade() => MakeFirst = () => new ApplicationFacade();

    private ApplicationFacade() { }

    /// <summary>The facade instance when it is an <see cref="ApplicationFacade"/>, else null.</summary>
    public static ApplicationFacade? GetInstance() => Instance as ApplicationFacade;

    /// <summary>The game's facade; there always is one (each services root makes its own on first use).</summary>
    public static ApplicationFacade Current => (ApplicationFacade)Instance!;

    /// <summary>Sends a notice through the game's facade: the one way code outside a mediator announces something.</summary>
    public static void Notify(Notice notice) => Current.SendNotification(notice.Name);

    public static void Notify<T>(Notice<T> notice, T body, string? type = null) => Current.SendNotification(notice.Name, body, type);

    /// <summary>Sends a notice whose body is optional without one: its handlers read the default (a count of 0, a false flag).</summary>
    public static void Notify<T>(Notice<T> notice) where T : struct => Current.SendNotification(notice.Name);

    /// <summary>The notice that grants a count of a reward kind: coins or one of the three boosters; null for any other.</summary>
    public static Notice<int>? GrantOf(RewardType type) => type switch
    {
        RewardType.Coin => CoinChange,
        RewardType.Hint => GamepropsHitChanceChange,
        RewardType.Back => GamepropsBackChanceChange,
        RewardType.Shuffle => GamepropsShuffleChanceChange,
        _ => null,
    };

    /// <summary>Announces that start-up has created the facade.</summary>
    public void Launch() => SendNotification(CMD_START_UP);

    protected override void InitializeController()
    {
        RegisterCommand(CMD_START_UP, () => new StartUpCommand());
        RegisterCommand(CMD_COIN_CHANGE, () => new CoinChangeCommand());
        RegisterCommand(CMD_STAR_CHANGE, () => new StarChangeCommand());
        RegisterCommand(CMD_THEME_CHANGE, () => new ThemeIndexChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, () => new ShuffleChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_BACK_CHANCE_CHANGE, () => new BackChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_HIT_CHANCE_CHANGE, () => new HitChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO, () => new ShuffleChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO, () => new BackChangeCommand());
        RegisterCommand(CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO, () => new HitChangeCommand());
    }
}
