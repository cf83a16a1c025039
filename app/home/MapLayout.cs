using System.Numerics;

namespace Match3.App.Home;

/// <summary>One map segment: a range of levels drawn with one segment template.</summary>
public sealed class MapSegmentInfo
{
    public int firstLevel;
    public int lastLevel;
    public int pushedBack;
    public float height;
    public int templateIndex;
    public string templateName = "";
}

/// <summary>A segment template: how many level slots it holds, its height, and where each slot sits.</summary>
public sealed class MapTemplate
{
    public string Name = "";
    public int LevelBtnCount;
    public float Height;
    public float Width = 1080f;
    /// <summary>Slot centres relative to the segment's centre, slot 0 lowest.</summary>
    public Vector2[] Slots = Array.Empty<Vector2>();
    /// <summary>Height of a level button, for the distance of its bottom edge.</summary>
    public float ButtonHeight = 150f;

    /// <summary>How high a slot's button stands above the segment's bottom edge (the button's pivot is its centre).</summary>
    public float BottomDistance(int slot) =>
        slot < 0 || slot >= Slots.Length ? 0f : Slots[slot].Y + Height * 0.5f - ButtonHeight * 0.5f;
}

/// <summary>The map's level arithmetic, apart from any drawing: segments from the sheet and the slot of a level.</summary>
public static class MapLayout
{
    public const int MaxSegments = 1000;

    /// <summary>
    /// Segments for levels 1..levelCount, climbing from the bottom; returned top first (data index 0
    /// is the highest levels). The bottom segment leaves its first pushedBack slots empty.
    /// </summary>
    public static List<MapSegmentInfo> BuildSegments(IReadOnlyList<MapTemplate> templates, int levelCount, int pushedBack)
    {
        var list = new List<MapSegmentInfo>();
        if (levelCount < 1 || templates.Count == 0) return list;
        int start = 0;
        for (int k = 0; k < MaxSegments; k++)
        {
            int t = k % templates.Count;
            int count = templates[t].LevelBtnCount;
            int end = start + count;
            int last = end > levelCount ? levelCount : start == 0 ? end - pushedBack : end;
            // A template with no room past the pushed-back slots would never advance.
            if (last <= start) last = Math.Min(levelCount, start + 1);
            list.Add(new MapSegmentInfo
            {
                firstLevel = start + 1, lastLevel = last, pushedBack = pushedBack,
                height = templates[t].Height, templateIndex = t, templateName = templates[t].Name,
            });
            if (last >= levelCount) break;
            start = last;
        }
        list.Reverse();
        return list;
    }

    /// <summary>The first segment holding the level, with its data index; null and 0 when none does.</summary>
    public static MapSegmentInfo? FindSegment(IReadOnlyList<MapSegmentInfo> segments, int level, out int dataIndex)
    {
        for (int i = 0; i < segments.Count; i++)
            if (segments[i].firstLevel <= level && level <= segments[i].lastLevel) { dataIndex = i; return segments[i]; }
        dataIndex = 0;
        return null;
    }

    /// <summary>The button slot of a level in its segment: the bottom segment's slots start after the pushed-back ones.</summary>
    public static int SlotOf(IReadOnlyList<MapSegmentInfo> segments, int level, int dataIndex, int pushedBack) =>
        level - segments[dataIndex].firstLevel + (dataIndex == segments.Count - 1 ? pushedBack : 0);

    /// <summary>
    /// The level a cell shows on a slot: the top segment fills from slot 0 upwards, the others end
    /// their range on their last slot (so the bottom one leaves its pushed-back slots empty); 0 is an
    /// empty slot. A map of one segment is laid out as a bottom segment, so every level's slot agrees
    /// with <see cref="SlotOf"/>.
    /// </summary>
    public static int LevelOnSlot(int dataIndex, int first, int last, int slot, int btnCount, bool isBottom, int pushedBack)
    {
        int l;
        if (isBottom) l = first + slot - pushedBack;
        else if (dataIndex == 0) l = first + slot;
        else l = last - btnCount + 1 + slot;
        return l < 1 || l > last || (isBottom && l < first) ? 0 : l;
    }
}
