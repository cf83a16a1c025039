using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>Payload of <see cref="MessageKeys.MESSAGE_MAIN_ENTERANIMATION"/> from the after-level chain: what the coin step after the entry shows.</summary>
public sealed record MainEnterAnimation(int Coins, bool SkipAnimations);

/// <summary>
/// The chain that runs on the map after a level. A win: the map's frame slides out, the map returns
/// to the level and redraws its buttons, the coins fly to the counter, the entrances play their icon
/// animations, then the "LongMap" pop-ups with the avatar walk last. A loss: the restart form.
/// The map is blocked under <see cref="BlockerTag"/> from the return until the walk releases it.
/// </summary>
public class HomeScreenProcessServices : IAfterLevelChain
{
    public const string BlockerTag = "HomeScreenProcessServices";

    public HomeScreenProcessServices() { }

    public static HomeScreenProcessServices? Current =>
        GameHost.HasCurrent ? Svc<HomeScreenProcessServices>() : null;

    /// <summary>Runs at first start and at every restart (the restart clears the bus and destroys the forms).</summary>
    public void Init()
    {
        // A blocker held across a restart would stay up for good.
        OccludeUIForm.ForceClose();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, OnIconsDone);
    }

    public void OnLevelWon(bool isNewMaxLevel, int coins, bool skipAnimations)
    {
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, null);
        // An event may show its step first when the newest level was won.
        if (!isNewMaxLevel || !EventStep(true, () => ReturnToMap(coins, skipAnimations))) ReturnToMap(coins, skipAnimations);
    }

    static bool EventStep(bool won, Action then) => EventList.All.Any(e => e.ShowLevelStep(won, then));

    public void ReturnToMap(int coins, bool skipAnimations)
    {
        OccludeUIForm.Show(BlockerTag);
        Log.Info("开始流程");
        int l = LevelSessionStats.Level;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + l.ToString(CultureInfo.InvariantCulture), l);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + (l + 1).ToString(CultureInfo.InvariantCulture), l + 1);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, l);
        if (MessageCenter.ListenerCount(MessageKeys.MESSAGE_MAIN_ENTERANIMATION) == 0)
        {
            // No map frame listens (the main screen is not up): the chain must not stop here with the map blocked.
            PlayCoinReward(coins, skipAnimations);
            return;
        }
        // The map frame hands the chain on to the coin step once it has slid in.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, new MainEnterAnimation(coins, skipAnimations));
    }

    public void PlayCoinReward(int coins, bool skipAnimations)
    {
        Log.Info("金币胜利");
        if (skipAnimations)
        {
            // no flight shows these coins: the counter takes them now
            GameData.Instance.FlushAllPending(WalletItemType.CION);
            OccludeUIForm.Close(BlockerTag);
            return;
        }
        if (coins < 1)
        {
            StartCollectAnimation();
            return;
        }
        CoinFlight.Play(coins, StartCollectAnimation);
    }

    public void StartCollectAnimation()
    {
        Log.Info("收集活动");
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, null);
        // The collect event's entrance calls the icon step itself once its items have flown; without one listening it follows now.
        if (MessageCenter.ListenerCount(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START) == 0) PlayIconAnimations();
    }

    public void PlayIconAnimations()
    {
        Log.Info("icon动画");
        var icons = MainIconServices.Current;
        if (icons == null)
        {
            OnIconsDone(null);
            return;
        }
        icons.Reset();
        foreach (var (active, message) in MainIconServices.Entrances()) icons.Enqueue(active(), message);
        icons.Play();
    }

    public void OnIconsDone(object? _)
    {
        Log.Info("弹窗");
        var pop = PopUpServices.Current;
        if (pop == null)
        {
            ReleaseMap();
            return;
        }
        PurchaseDetailServices.DeliverOwnedThen(() =>
        {
            pop.CollectForPosition(PopUpServices.LongMap);
            pop.ShowNext();
        });
    }

    public void OnLevelLost(bool isNewMaxLevel)
    {
        // The events hear of the loss before the restart form opens.
        LevelNeighbours.Raise(LevelMoment.Lost, new(LevelSessionStats.Level, LevelSessionStats.IsNewestLevel));
        if (!isNewMaxLevel || !EventStep(false, ShowRestart)) ShowRestart();
    }

    public void ShowRestart() => Ports.Doors.ShowRestart();

    /// <summary>Lets go of the map after the after-level sequence, when it holds it.</summary>
    public static void ReleaseMap()
    {
        if (OccludeUIForm.IsShowing()) OccludeUIForm.Close(BlockerTag);
    }
}

/// <summary>
/// The entrances' icon animations after a win: each active entrance gets its message, answers with
/// <see cref="MessageKeys.MESSAGE_MAIN_ICON_SERVICES"/> when done, and the last answer sends <see cref="MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END"/>.
/// </summary>
public class MainIconServices
{
    readonly List<string> _pending = new();
    int _running;
    DelMessageDelivery? _handler;

    public MainIconServices() { }

    public static MainIconServices? Current =>
        GameHost.HasCurrent ? Svc<MainIconServices>() : null;

    public void Init()
    {
        _handler ??= OnIconDone;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, _handler);
        _running = 0;
    }

    public void Reset() => _running = 0;

    public void Enqueue(bool active, string message)
    {
        if (!active) return;
        _running++;
        _pending.Add(message);
    }

    public void Play()
    {
        if (_pending.Count == 0)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, null);
            return;
        }
        var list = _pending.ToList();
        _pending.Clear();
        for (int i = list.Count - 1; i >= 0; i--) PlayStep(list[i]);
    }

    // the key is an icon step's, which its event names
    static void PlayStep(string message) => MessageCenter.SendMessage(message, null);

    public void OnIconDone(object? _)
    {
        _running--;
        if (_running <= 0) MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, null);
    }

    public int GetCount() => _running;

    /// <summary>The listed events' icon steps in their order, with whether each is active.</summary>
    public static List<(Func<bool> active, string message)> Entrances() =>
        EventList.IconSteps.OrderBy(r => r.Order).Select(r => (r.Active, r.Message)).ToList();
}

/// <summary>
/// The coins won fly from the middle of the screen to the coin counter; the counter counts up as
/// they land, then the action runs.
/// </summary>
public static class CoinFlight
{
    public const int CoinCount = 10;
    public const float FlyTime = 0.7f, Stagger = 0.06f;

    public static void Play(int coins, Action onDone)
    {
        var host = GameHost.Current;
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) as MainUIForm;
        var target = main?._TopBar?.Coins?.Icon;
        var canvas = UIManager.Instance.GetCanvasRoot()?.Find(SysDefine.SYS_POPUP_NODE);
        void Land()
        {
            // the counter lands on the wallet, coins held back by earlier steps included
            GameData.Instance.FlushAllPending(WalletItemType.CION);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, GameData.Instance.GetItemCount(WalletItemType.CION));
        }
        if (target == null || canvas == null)
        {
            Land();
            onDone();
            return;
        }
        var layer = UiRoot.CreateElement(host, "CoinFlight", canvas);
        layer.Stretch();
        UICanvasLink.SetOrder(layer.GameObject, 20000);
        var end = layer.ScreenToLocal(target.ScreenPosition);
        int landed = 0;
        Log.Info("coins fly to the counter: " + coins.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = UiKit.Image(host, layer.GameObject, "coin" + i, "Coin", Vector2.Zero, new Vector2(120, 120));
            coin.RaycastTarget = false;
            float angle = i * MathF.PI * 2f / CoinCount;
            var burst = new Vector3(MathF.Cos(angle) * 180f, MathF.Sin(angle) * 180f, 0);
            var go = coin.GameObject;
            go.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            var t = host.Tweens;
            var seq = t.Sequence();
            seq.Append(t.LocalMoveTo(go, burst, 0.25f).SetEase(Ease.OutQuad));
            seq.Join(t.ScaleTo(go, 1f, 0.25f));
            seq.AppendInterval(Stagger * i);
            seq.Append(t.LocalMoveTo(go, new Vector3(end.X, end.Y, 0), FlyTime).SetEase(Ease.InQuad));
            seq.Join(t.ScaleTo(go, 0.7f, FlyTime));
            seq.OnComplete(() =>
            {
                go.Destroy();
                landed++;
                if (landed == 1) Land();
                if (landed == CoinCount)
                {
                    layer.GameObject.Destroy();
                    onDone();
                }
            });
        }
    }
}
