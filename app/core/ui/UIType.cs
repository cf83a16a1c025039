/*
 * Holds the vocabulary for describing a form (its kind, show mode, mask and opening animation),
 * together with the scene node names and mask colours that the interface managers look up.
 */
namespace Match3.App.Core;

public enum UIFormsType { Normal = 0, Fixed = 1, PopUp = 2 }
public enum UIFormsShowMode { Normal = 0, ReverseChange = 1, HideOther = 2 }
/// <summary>
/// In UIMaskMgr.SetMask, Lucency keeps the mask active at alpha 0, so it is unseen but still there
/// to catch clicks, while Pentrate switches it off. Translucence and ImPenetrable share the default
/// branch and its dark alpha.
/// </summary>
public enum UIFormLucencyType { Lucency = 0, Translucence = 1, ImPenetrable = 2, Pentrate = 3 }
public enum UIFormNormalAnimation { None = 0, Enlarge = 1, Not = 2 }

/// <summary>A form's kind and flags, set on its template.</summary>
public sealed class UIType
{
    public bool FixedHierarchy;
    public bool CloseDelete;
    public bool IsClearStack;
    /// <summary>
    /// The four choices start at their zero values: Normal kind, Normal show mode, Lucency, no
    /// animation.
    /// </summary>
    public UIFormsType UIForms_Type;
    public UIFormsShowMode UIForms_ShowMode;
    public UIFormLucencyType UIForm_LucencyType;
    public UIFormNormalAnimation UIForm_NormalAnimation;
}

public static class SysDefine
{
    public const string SYS_PATH_CANVAS = "Canvas";
    public const string SYS_PATH_UIFORMS_CONFIG_INFO = "UIFormsConfigInfo";
    public const string SYS_TAG_CANVAS = "_TagCanvas";
    public const string SYS_TAG_UICAMERA = "_TagUICamera";
    public const string SYS_NORMAL_NODE = "Normal";
    public const string SYS_FIXED_NODE = "Fixed";
    public const string SYS_POPUP_NODE = "PopUp";
    public const string SYS_SCRIPTMANAGER_NODE = "_ScriptMgr";
    public const string SYS_UIMASK_PANEL = "_UIMaskPanel";
    public const float SYS_UIMASK_LUCENCY_COLOR_RGB = 0f, SYS_UIMASK_LUCENCY_COLOR_RGB_A = 0f;
    /// <summary>
    /// The alpha is 208/255.
    /// </summary>
    public const float SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB = 0f, SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB_A = 0.8156863f;
    public const float SYS_UIMASK_IMPENETRABLE_COLOR_RGB = 0f, SYS_UIMASK_IMPENETRABLE_COLOR_RGB_A = 0.8156863f;
}
