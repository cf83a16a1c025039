using System.Numerics;

namespace Match3.Board;

/// <summary>Positions on a page: cells at a pitch of 0.76, corners half a pitch below-left of their cell.</summary>
internal static class PageGeometry
{
    public const int Rows = EliminateConstant.MAX_GRID_HEIGHT;
    public const int Columns = EliminateConstant.MAX_GRID_WIDTH;
    public const float Pitch = 0.76f;
    public const float HalfPitch = 0.38f;

    /// <summary>A cell's local position inside the page's "grids" root.</summary>
    public static Vector3 CellLocal(int hIndex, int wIndex) => new(wIndex * Pitch, hIndex * Pitch, 0);

    /// <summary>Offset from a cell's position to its lower-left corner.</summary>
    public static Vector3 CornerOffset => new(-HalfPitch, -HalfPitch, 0);

    /// <summary>
    /// Local position of "grids" that centres the page's cells; the extremes start from 9, 0, 12, 0,
    /// so a page without cells sits at (-3.42, y0 - 4.56).
    /// </summary>
    public static Vector3 GridsRootLocal(IEnumerable<EliminateGridData> grids, float boardCentreY)
    {
        int minW = Columns, maxW = 0, minH = Rows, maxH = 0;
        foreach (var g in grids)
        {
            minW = Math.Min(minW, g.wIndex);
            maxW = Math.Max(maxW, g.wIndex);
            minH = Math.Min(minH, g.hIndex);
            maxH = Math.Max(maxH, g.hIndex);
        }
        return new Vector3(-(minW + maxW) * Pitch * 0.5f, boardCentreY - (minH + maxH) * Pitch * 0.5f, 0);
    }

    // the names of a page's cells and tiles, made once: every page build names a hundred or two of them
    static readonly string[] CellNames = Enumerable.Range(0, Rows * Columns).Select(i => "grid_" + i / Columns + "_" + i % Columns).ToArray();

    /// <summary>"grid_row_column", the name of a cell's object and of its background tile.</summary>
    public static string CellName(int hIndex, int wIndex) => InPage(hIndex, wIndex) ? CellNames[hIndex * Columns + wIndex] : "grid_" + hIndex + "_" + wIndex;

    public static bool InPage(int hIndex, int wIndex) => hIndex >= 0 && hIndex < Rows && wIndex >= 0 && wIndex < Columns;

    /// <summary>The board's vertical centre in page coordinates from the camera size, screen shape and insets.</summary>
    public static float BoardCentreY(float cameraSize, float screenWidth, float screenHeight, float topInsetRatio, float topBannerRatio)
    {
        float k = Math.Max(0.445f, Math.Min(1f, 0.445f + (screenWidth / screenHeight - 0.25f) * 1.776f));
        return (cameraSize / 4.65f * 9.12f) * ((1f - (topInsetRatio + k * 0.192f) + topBannerRatio + k * 0.121f) * 0.5f - 0.5f);
    }
}
