/*
 * Holds the asset paths of four fonts as compile-time constants, each written without a file
 * extension.
 */
namespace Match3.App.Core;

/// <summary>Font asset paths.</summary>
public static class FontPaths
{
    public const string FONT_FONT_UI_PATH = "Font/font_ui";
    public const string ALIBABA = "Font/Alibaba-PuHuiTi-Medium";
    public const string FONT_AGU_BLACK_PATH = "Font/AguBlack";
    public const string FONT_COMMON_JA = "Font/Common_Ja";
}
