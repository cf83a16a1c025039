using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// Flies granted items to the head-up widget of their kind (tags "coin", "life", "prop"). The wallet
/// already holds the items with their display held back; each landing releases its amount into the
/// shown value, pulses the widget and plays a landing burst and sound. After the last landing the
/// caller's action runs and the form closes. Each call of <see cref="Play"/> is a flight of its own
/// with its own landing count, so a flight started while another runs is counted apart.
/// </summary>
public class RewardAnimationUIForm2 : BaseUIForm
{
    public const string DefaultEffect = "effect/Prefabs-1/effect_item_beiji";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MsgReviseSortOrder = MessageKeys.MESSAGE_REVISE_SORT_ORDER;

    public GameObject? _BG;

    // Designer values: how the pieces move. Times in seconds, distances in canvas units of _BG.
    public float _LifeScale = 1.35f, _LifeScaleTime = 0.25f;
    public Ease _LifeScaleCurve = Ease.OutBack;
    public float _LifeFlyTime = 0.55f;
    public Ease _LifeFlyTimeCurve = Ease.InCubic;
    public float _CoinScale = 0.4f, _CoinScaleTime = 0.2f;
    public Vector2 _CoinRandom = new(110, 80);
    public float _CoinAppearScale = 0.3f, _CoinAppearScaleRandomTime = 0.25f, _CoinAppearScaleTime = 0.18f;
    public float _CoinDropDistance = -40;
    public float _CoinFlyTime1 = 0.2f;
    public Ease _CoinFlyTimeCurve1 = Ease.OutQuad;
    public float _CoinFlyTime2 = 0.55f;
    public Ease _CoinFlyTimeCurve2 = Ease.InCubic;
    public float _CoinDropDistanceShadow = -14;
    public float _PropFlyTime1 = 0.2f;
    public Ease _PropFlyCurve1 = Ease.OutQuad;
    public float _PropFlyTime2 = 0.5f;
    public Ease _PropFlyCurve2 = Ease.InCubic;
    public float _FallbackDistance = 60;
    public float _SequentialExitWaitingTime = 0.12f;
    public string _EffectName = DefaultEffect;
    public float _TargetScale = 0.1f, _TargetZoomInOut = 0.1f, _TargetReduction = 0.1f;

    readonly List<Flight> _flights = new();
    readonly List<GameObject> _effects = new();
    // The coins' scatter has a source of its own, so a flight never moves the board's draws.
    readonly SeededRandom _random = new(32);

    /// <summary>One flight: its landings still to come, its targets and its closing action.</summary>
    sealed class Flight
    {
        public int Pending;
        public Action? OnDone;
        public RectTransform? Coin, Life, Prop;
        public Vector3 CoinScale, LifeScale, PropScale;
        public int CoinCount;
        public bool Done;
        /// <summary>The items whose amount has not reached the shown values yet.</summary>
        public readonly List<GiftItemType> Unreleased = new();
    }

    // every piece in the air, with the pool it goes back to
    readonly List<(string pool, GameObject piece)> _pieces = new();

    public bool IsFlying => _flights.Count > 0;
    public int PendingLandings => _flights.Sum(f => f.Pending);

    internal static GameObject Build(GameHost host) => BuildAs<RewardAnimationUIForm2>(host);

    internal static GameObject BuildAs<T>(GameHost host) where T : RewardAnimationUIForm2, new()
    {
        var (go, f) = UiKit.Form<T>(host, popUp: true);
        // A see-through pop-up over the whole window: a tap anywhere during the flight lands every
        // piece at once, so no tap meets a screen that silently ignores it.
        f.CurrentUIType.UIForm_LucencyType = UIFormLucencyType.Lucency;
        var bg = UiRoot.CreateElement(host, "_BG", go).Stretch();
        var catcher = bg.GameObject.AddComponent<Image>();
        catcher.Sprite = "White";
        catcher.Color = new Color4(1, 1, 1, 0);
        f._BG = bg.GameObject;
        f.SetPressHandler(bg.GameObject, _ => f.LandAllNow());
        return go;
    }

    /// <summary>
    /// Opens the flight form and flies the items; without a form (no window) the items are shown at once
    /// and the action runs.
    /// </summary>
    public static void Fly<T>(List<RewardFlyItem> items, Action? onDone, bool showIcons, int coinCount, string effectName, bool showCount)
        where T : RewardAnimationUIForm2
    {
        var form = Forms.Open<T>();
        if (form == null)
        {
            RewardGifts.ReleaseAll(items.Select(i => i.item));
            onDone?.Invoke();
            return;
        }
        form.Play(items, onDone, showIcons, coinCount, effectName, showCount);
    }

    /// <summary>The mask and the back button end the flight at once, as a tap on it does.</summary>
    public override void OnCloseRequest() => LandAllNow();

    /// <summary>
    /// Ends every flight now: the pieces in the air go, every amount not yet shown is released into
    /// its counter, and the callers' actions run, so the counters equal the wallet at once.
    /// </summary>
    public void LandAllNow()
    {
        if (_flights.Count == 0) return;
        Host.Tweens.Kill(this);
        foreach (var (pool, piece) in _pieces.ToList())
        {
            Host.Tweens.Kill(piece);
            foreach (var g in piece.GetComponentsInChildren<Graphic>()) Host.Tweens.Kill(g);
            RewardPool.Recycle(pool, piece);
        }
        _pieces.Clear();
        foreach (var flight in _flights.ToList())
        {
            foreach (var item in flight.Unreleased.ToList()) Release(flight, item);
            SendMessage(MessageKeys.MESSAGE_REVISE_SORT_ORDER, null);
            if (!flight.Done) Finish(flight);
        }
    }

    void Release(Flight flight, GiftItemType item)
    {
        if (!flight.Unreleased.Remove(item)) return;
        GameData.Instance.FlushPendingChange((WalletItemType)item.typeID, item.num);
    }

    GameObject Spawn(string pool, GameObject parent, Vector2 at)
    {
        var piece = RewardPool.Spawn(pool, parent, at);
        _pieces.Add((pool, piece));
        return piece;
    }

    void Recycle(string pool, GameObject piece)
    {
        _pieces.Remove((pool, piece));
        RewardPool.Recycle(pool, piece);
    }

    public void Play(List<RewardFlyItem> items, Action? onDone, bool showIcons, int coinCount, string? effectName, bool showCount)
    {
        if (!string.IsNullOrEmpty(effectName)) _EffectName = effectName;
        var bg = _BG ?? GameObject;
        var flight = new Flight
        {
            OnDone = onDone,
            Coin = FindHudTarget("coin"),
            Life = FindHudTarget("life"),
            Prop = FindHudTarget("prop"),
            // Every coin item spawns at least one coin, so its landings always come.
            CoinCount = Math.Max(1, coinCount),
            Pending = items.Count,
        };
        foreach (var record in items) flight.Unreleased.Add(record.item);
        flight.CoinScale = flight.Coin?.GameObject.LocalScale ?? Vector3.One;
        flight.LifeScale = flight.Life?.GameObject.LocalScale ?? Vector3.One;
        flight.PropScale = flight.Prop?.GameObject.LocalScale ?? Vector3.One;
        _flights.Add(flight);
        if (items.Count == 0)
        {
            Finish(flight);
            return;
        }
        var bgRect = bg.GetComponent<RectTransform>()!;
        foreach (var record in items)
        {
            var item = record.item;
            var start = record.icon?.GetComponent<RectTransform>() is { } iconRect
                ? ScreenPositionHelper.WorldToLocalInRect(iconRect, bgRect)
                : Vector2.Zero;
            var icon = Spawn(RewardPool.ItemIcon, bg, start);
            icon.GetComponent<ItemShow>()!.Bind(item, showCount);
            if (!showIcons) icon.SetActive(false);
            Host.Tweens.DelayedCall(record.order * _SequentialExitWaitingTime, () => FlyItem(flight, icon, item), this);
        }
    }

    /// <summary>The last widget with the tag whose point is on the screen; none when there is none.</summary>
    public RectTransform? FindHudTarget(string tag) => FindHudTarget(Host, tag);

    public static RectTransform? FindHudTarget(GameHost host, string tag)
    {
        RectTransform? found = null;
        foreach (var root in host.Roots)
            foreach (var go in root.SelfAndDescendants())
                if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy && go.GetComponent<RectTransform>() is { } rt
                    && ScreenPositionHelper.IsOnScreen(rt))
                    found = rt;
        return found;
    }

    Vector2 PointOf(RectTransform target) =>
        ScreenPositionHelper.WorldToLocalInRect(target, (_BG ?? GameObject).GetComponent<RectTransform>()!);

    void FlyItem(Flight flight, GameObject icon, GiftItemType item)
    {
        if (flight.Done || icon.IsDestroyed) return;
        var type = (WalletItemType)item.typeID;
        switch (type)
        {
            case WalletItemType.CION when flight.Coin != null:
                FlyCoins(flight, icon, item);
                break;
            case WalletItemType.LIFE or WalletItemType.UNLIMITEDLIFE when flight.Life != null:
                FlyLife(flight, icon, item);
                break;
            case not (WalletItemType.CION or WalletItemType.LIFE or WalletItemType.UNLIMITEDLIFE) when flight.Prop != null:
                FlyProp(flight, icon, item);
                break;
            default:
                // No widget for this kind on screen: the item shows where it is and its amount is released.
                foreach (var g in icon.GetComponentsInChildren<Graphic>()) Host.Tweens.FadeTo(g, 1f, _LifeScaleTime);
                Host.Tweens.DelayedCall(_LifeScaleTime, () =>
                {
                    if (flight.Done) return;
                    Recycle(RewardPool.ItemIcon, icon);
                    Release(flight, item);
                    SendMessage(MessageKeys.MESSAGE_REVISE_SORT_ORDER, null);
                    OnIconLanded(flight);
                }, this);
                break;
        }
    }

    void FlyCoins(Flight flight, GameObject icon, GiftItemType item)
    {
        var bg = _BG ?? GameObject;
        flight.Pending += flight.CoinCount - 1;
        Host.Tweens.ScaleTo(icon, _CoinScale, _CoinScaleTime).OnComplete(() => Recycle(RewardPool.ItemIcon, icon));
        var from = new Vector2(icon.LocalPosition.X, icon.LocalPosition.Y);
        var target = PointOf(flight.Coin!);
        var rnd = _random;
        bool reported = false;
        for (int i = 0; i < flight.CoinCount; i++)
        {
            var at = from + new Vector2(rnd.Range(-_CoinRandom.X, _CoinRandom.X), rnd.Range(-_CoinRandom.Y, _CoinRandom.Y));
            float delay = rnd.Range(0f, _CoinAppearScaleRandomTime);
            var shadow = Spawn(RewardPool.CoinShadow, bg, at);
            var coin = Spawn(RewardPool.Coin, bg, at);
            shadow.SetAsFirstSibling();
            coin.SetAsLastSibling();
            CoinPath(shadow, at, delay, _CoinDropDistance + _CoinDropDistanceShadow, target, () => Recycle(RewardPool.CoinShadow, shadow));
            CoinPath(coin, at, delay, _CoinDropDistance, target, () =>
            {
                Recycle(RewardPool.Coin, coin);
                bool first = !reported;
                reported = true;
                Land(flight, flight.Coin, flight.CoinScale, "UI_Coin", item, first, true);
            });
        }
    }

    void CoinPath(GameObject piece, Vector2 at, float delay, float drop, Vector2 target, Action landed)
    {
        piece.LocalScale = new Vector3(_CoinAppearScale, _CoinAppearScale, 1);
        foreach (var g in piece.GetComponentsInChildren<Graphic>())
        {
            float a = g.Alpha;
            g.Alpha = 0;
            Host.Tweens.FadeTo(g, a, _CoinAppearScaleTime).SetDelay(delay);
        }
        var seq = Host.Tweens.Sequence();
        seq.AppendInterval(delay);
        seq.Append(Host.Tweens.ScaleTo(piece, Vector3.One, _CoinAppearScaleTime));
        seq.Append(Host.Tweens.LocalMoveYTo(piece, at.Y + drop, _CoinFlyTime1).SetEase(_CoinFlyTimeCurve1));
        seq.Append(Host.Tweens.LocalMoveTo(piece, new Vector3(target.X, target.Y, 0), _CoinFlyTime2).SetEase(_CoinFlyTimeCurve2));
        seq.SetTarget(piece);
        seq.OnComplete(landed);
    }

    void FlyLife(Flight flight, GameObject icon, GiftItemType item)
    {
        var target = PointOf(flight.Life!);
        Host.Tweens.ScaleTo(icon, _LifeScale, _LifeScaleTime).SetEase(_LifeScaleCurve).OnComplete(() =>
        {
            // The icon ends the size of the widget it lands in.
            var img = icon.GetComponent<ItemShow>()?._image?.RectTransform;
            float goal = img == null ? 0.5f : flight.Life!.ScreenRect().Width / Math.Max(1f, img.ScreenRect().Width) * icon.LocalScale.X;
            Host.Tweens.ScaleTo(icon, goal, _LifeFlyTime);
            Host.Tweens.LocalMoveTo(icon, new Vector3(target.X, target.Y, 0), _LifeFlyTime).SetEase(_LifeFlyTimeCurve).OnComplete(() =>
            {
                Recycle(RewardPool.ItemIcon, icon);
                Land(flight, flight.Life, flight.LifeScale, "sound_getlife", item, report: true, reviseOrder: false);
            });
        });
    }

    void FlyProp(Flight flight, GameObject icon, GiftItemType item)
    {
        var p = PointOf(flight.Prop!);
        var q = new Vector2(icon.LocalPosition.X, icon.LocalPosition.Y);
        var away = q - p;
        var d = away.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(away);
        var back = q + d * _FallbackDistance;
        var seq = Host.Tweens.Sequence();
        seq.Append(Host.Tweens.LocalMoveTo(icon, new Vector3(back.X, back.Y, 0), _PropFlyTime1).SetEase(_PropFlyCurve1));
        seq.Append(Host.Tweens.LocalMoveTo(icon, new Vector3(p.X, p.Y, 0), _PropFlyTime2).SetEase(_PropFlyCurve2));
        seq.SetTarget(icon);
        seq.OnComplete(() =>
        {
            Recycle(RewardPool.ItemIcon, icon);
            Land(flight, flight.Prop, flight.PropScale, "sound_getlife", item, report: true, reviseOrder: true);
        });
    }

    /// <summary>
    /// One landing. The amount is released before the landing is counted, so when the caller's action
    /// runs after the last landing the shown values already equal the wallet.
    /// </summary>
    void Land(Flight flight, RectTransform? target, Vector3 rest, string sound, GiftItemType item, bool report, bool reviseOrder)
    {
        if (flight.Done) return;
        SoundManager.Instance.PlaySound(sound);
        if (report) Release(flight, item);
        if (reviseOrder) SendMessage(MessageKeys.MESSAGE_REVISE_SORT_ORDER, null);
        if (target != null && !target.IsDestroyed)
        {
            Pulse(target.GameObject, rest);
            var burst = LandingBurst.Spawn(target.GameObject, _EffectName);
            if (burst != null) _effects.Add(burst);
        }
        OnIconLanded(flight);
    }

    void Pulse(GameObject target, Vector3 rest)
    {
        Host.Tweens.Kill(target);
        var seq = Host.Tweens.Sequence();
        seq.Append(Host.Tweens.ScaleTo(target, rest + new Vector3(_TargetScale, _TargetScale, _TargetScale), _TargetZoomInOut));
        seq.Append(Host.Tweens.ScaleTo(target, rest, _TargetReduction));
        seq.SetTarget(target);
    }

    void OnIconLanded(Flight flight)
    {
        if (flight.Done) return;
        flight.Pending--;
        if (flight.Pending <= 0) Finish(flight);
    }

    void Finish(Flight flight)
    {
        flight.Done = true;
        _flights.Remove(flight);
        var done = flight.OnDone;
        flight.OnDone = null;
        if (_flights.Count == 0)
        {
            CloseSelf();
            var effects = _effects.ToList();
            _effects.Clear();
            Host.Tweens.DelayedCall(1f, () =>
            {
                for (int i = effects.Count - 1; i >= 0; i--)
                    if (!effects[i].IsDestroyed) effects[i].Destroy();
            });
        }
        done?.Invoke();
    }
}

/// <summary>The tutorial's flight: the same flight under its own name.</summary>
public sealed class TutorialRewardAnimationUIForm : RewardAnimationUIForm2
{
    public const string Effect = "effect/Prefabs_Quillmoor/effect_ui_booster_gift";

    internal static new GameObject Build(GameHost host) => BuildAs<TutorialRewardAnimationUIForm>(host);
}
