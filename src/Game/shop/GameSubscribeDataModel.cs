namespace Pondrel.Game;

/// <summary>The subscription model: which subscription the player holds now.</summary>
public sealed class GameSubscribeDataModel : FrameSingleton<GameSubscribeDataModel>
{
    private GameSubscribeDataModel() { }

    /// <summary>The active subscription; none when the model is created.</summary>
    public SubscribeType mySubscribeType = SubscribeType.None;

    public SubscribeType MySubscribeType
    {
        get => mySubscribeType;
        set => mySubscribeType = value;
    }
}
