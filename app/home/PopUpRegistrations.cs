using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The pop-ups of the map by screen moment. The event and offer forms they would open belong to
/// services that have no forms yet; the rate-us dialog, the avatar walk and the main-screen tutorial
/// step are registered here in their places of the table.
/// </summary>
public static class PopUpRegistrations
{
    public const string AvatarBlockerTag = "头像移动";

    public static void RegisterAll(PopUpServices s)
    {
        string[] L = { PopUpServices.LongMap };
        string[] I = { PopUpServices.InitLongMap };
        // Rate us: on the levels the RateUs sheet lists, until the player answered five stars.
        s.Register(L, 6, _ => RateUsDue(LevelSessionStats.Level), _ => HomeForms.Open<CommentUIForm>());
        // The avatar walk closes every "LongMap" chain and releases the map when it ends.
        s.Register(L, 0, _ => AvatarWalkDue(), _ => WalkAvatar(s));
        s.Register(I, 0, _ => GuideMrg.Current?.HasPendingGuide(ProConst.MAIN_UI_FROMS) == true,
            _ => GuideMrg.Current?.TriggerGuide(ProConst.MAIN_UI_FROMS), mustPopUp: true);
    }

    static int Newest() => ServiceRegistry.Instance.Has<AllLevelData>() ? ServiceRegistry.Instance.Get<AllLevelData>()!.CurrentMaxLevel : 1;

    /// <summary>Due after a level below the newest one (a new level was unlocked); otherwise the map is let go now.</summary>
    public static bool AvatarWalkDue()
    {
        if (LevelSessionStats.Level < Newest()) return true;
        OccludeUIForm.ForceClose();
        return false;
    }

    static void WalkAvatar(PopUpServices s)
    {
        OccludeUIForm.Show(AvatarBlockerTag);
        if (MessageCenter.ListenerCount(ProConst.MESSAGE_MAP_MOVE_AVATAR) == 0)
        {
            // No map page to walk on: nothing would ever release the blocker.
            OccludeUIForm.ForceClose();
            s.ShowNext();
            return;
        }
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_MOVE_AVATAR, null);
        MessageCenter.SendMessage("Message_Update_Level_Chest", null);
    }

    public static bool RateUsDue(int current)
    {
        int rated = PlayerDataStore.Get(CommentUIForm.KeyRatedLevel, 0);
        if (rated >= 1) return false;
        var row = ExcelManager.Instance.GetRowById<RateUs.Sheet1>(1);
        if (row == null) return false;
        foreach (var part in (row.OpenLevels ?? "").Split(';'))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
            {
                Log.Error("评价界面配置错误");
                return false;
            }
            if (rated < current && b == current) return true;
        }
        return false;
    }
}
