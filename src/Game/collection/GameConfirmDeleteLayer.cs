using Pondrel.Engine;

namespace Pondrel.Game.Collection;

/// <summary>Asks before the downloaded picture sets the board does not use are deleted from the device.</summary>
[TemplateComponent]
public sealed class GameConfirmDeleteLayer : PictureConfirmPrompt
{
    public const string NAME = "GameConfirmDeleteLayer";

#pragma warning disable IDE1006
    /// <summary>The deletion, set by the opener.</summary>
    [TemplateIgnore] public Action? mDeleteCallBack;
#pragma warning restore IDE1006

    protected override string AcceptButton => "Delete";
    protected override string[] CloseButtons => new[] { "Cancel", "CloseBt" };
    protected override (string Label, string Key)[] Texts =>
        new[] { ("Tile", "img_suredel"), ("Tip", "img_deltips"), ("AcceptStr", "img_del"), ("CancelStr", "bt_no") };
    protected override string[] EnteringButtons => new[] { "Delete", "Cancel" };
    protected override Action? Accepted => mDeleteCallBack;
}
