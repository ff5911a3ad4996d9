/*
 * Holds the strings by which UIManager finds its archives, canvas and layers, so a changed value
 * must also change in the assets that carry it.
 */
namespace Pondrel.Game.Framework;

/// <summary>The form framework's fixed names and mask colours.</summary>
public static class SysDefine
{
    public const string SYS_PATH_CANVAS = "UICanvas";
    public const string SYS_UI_CANVASROOT = "common";
    public const string SYS_UILAYER_PATH_DEFAULT = "layer_1";
    public const string SYS_JSON_DEF_ROOT = "jsonconfig";
    public const string SYS_CSV_DEF_ROOT = "csvconfig";
    public const string SYS_PATH_UIFORMS_CONFIG_INFO = "UIFormsConfigInfo";
    public const string SYS_PATH_CONFIG_INFO = "SysConfigInfo";

    public const string SYS_TAG_CANVAS = "_TagCanvas";
    public const string SYS_TAG_CAMERA = "_TagUICamera";

    /// <summary>
    /// UIManager looks for the layers under the canvas by these names; a form whose layer is not
    /// found goes directly under the canvas.
    /// </summary>
    public const string SYS_NORMAL_NODE = "Normal";
    public const string SYS_FIXED_NODE = "Fixed";
    public const string SYS_POPUP_NODE = "PopUp";
    public const string SYS_SCRIPTMANAGER_NODE = "_ScriptMgr";
    public const string SYS_UIMASK_NODE = "_UIMaskPanel";

    public const float SYS_UIMASK_LUCENCY_COLOR_RGB = 1.0f;
    public const float SYS_UIMASK_LUCENCY_COLOR_RGB_A = 0.0f;
    /// <summary>
    /// Scaled from 0 to 255 down to 0 to 1: 220 gives about 0.86.
    /// </summary>
    public const float SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB = 220f / 255f;
    public const float SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB_A = 50f / 255f;
    public const float SYS_UIMASK_IMPENETRABLE_COLOR_RGB = 50f / 255f;
    public const float SYS_UIMASK_IMPENETRABLE_COLOR_RGB_A = 200f / 255f;

    /// <summary>
    /// Appended to a form's name to make its back message: "Shop" listens on "Shop_backMsg".
    /// </summary>
    public const string SYS_BACK_LAYER_MSG = "_backMsg";
}
