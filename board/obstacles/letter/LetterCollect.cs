namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A finished letter leaving for its goal slot.</summary>
internal static class LetterCollect
{
    /// <summary>A finished letter flies to its goal slot while letters are an open goal.</summary>
    public static void CollectLetter(this EliminateResolver resolver, EliminateItem letter)
    {
        if (resolver.manager == null || !resolver.manager.IsTargetType(T.Letter)) return;
        var record = TargetFlyRecord.FromItem(letter, T.Letter, -1f, T.None);
        record.flyStyle = letter.GetFirstFlyType();
        resolver.FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
    }
}
