using Pondrel.Engine;

namespace Pondrel.Game.Collection;

/// <summary>Asks before every picture set that is not on the device yet is downloaded.</summary>
[TemplateComponent]
public sealed class GameImageDownLoadHint : PictureConfirmPrompt
{
    public const string NAME = "GameImageDownLoadHint";

#pragma warning disable IDE1006
    /// <summary>The download, set by the opener.</summary>
    [TemplateIgnore] public Action? mDownLoadCallBack;
#pragma warning restore IDE1006

    protected override string AcceptButton => "DownLoad";
    protected override string[] CloseButtons => new[] { "CloseBt" };
    protected override (string Label, string Key)[] Texts => new[] { ("Tile", "img_suredown"), ("AcceptStr", "img_download") };
    protected override string[] EnteringButtons => new[] { "DownLoad" };
    protected override Action? Accepted => mDownLoadCallBack;
}
