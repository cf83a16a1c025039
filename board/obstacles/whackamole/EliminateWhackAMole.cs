using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The moles of a whack-a-mole: moles 0 to the controller's life index stand out of their holes.
/// Each mole runs a small track of named animations (show, hide, idle and the varied idles) that
/// this component draws by moving and squashing its sprite.
/// </summary>
internal sealed class EliminateWhackAMole : Component
{
    public const string ChildName = "moles";

    /// <summary>The moles on a whack-a-mole piece's look, if it has them.</summary>
    public static EliminateWhackAMole? Of(EliminateItem item) =>
        (item.showObject?.Find(ChildName) ?? item.GameObject.Find(ChildName))?.GetComponent<EliminateWhackAMole>();

    public GameObject?[] moles = Array.Empty<GameObject?>();
    public string showName = "jump", hideName = "leave", defaultIdleName = "idle";
    public string[] variedIdleNames = ObstacleTemplates.MoleVariedIdles;
    public Vector2[] variedIdleCircle = ObstacleTemplates.MoleIdleCircle;
    public float showDuration = ObstacleTemplates.MoleShowDuration, hideDuration = ObstacleTemplates.MoleHideDuration;
    public float[] variedIdleDurations = ObstacleTemplates.MoleVariedIdleDurations;

    // per mole: the animation on track 0, the one queued on track 1 and when it starts
    public readonly string[] track0 = new string[4];
    readonly string?[] track1 = new string?[4];
    readonly float[] track1Delay = new float[4];
    readonly float[] played = new float[4];
    public readonly float[] idleTimers = { float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue };
    public readonly float[] animationTimers = new float[4];
    bool started;
    /// <summary>The life index the moles were last shown for.</summary>
    public int shownIndex = int.MinValue;
    EliminateItem? owner;

    int Count => Math.Min(4, moles.Length);

    public bool IsMoleUp(int i) => i < Count && track0[i] != hideName;

    protected override void Awake()
    {
        for (int i = 0; i < 4; i++) track0[i] = defaultIdleName;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        PlayRandomIdle(-1);
    }

    /// <summary>Moles 0 to index stand, the rest hide; with a controller each newly hidden mole puffs.</summary>
    public void SetVisibleMoles(int index, EliminateManager? manager)
    {
        shownIndex = index;
        for (int k = index + 1; k < Count; k++)
        {
            if (track0[k] == hideName) continue;
            Set(k, hideName, null, 0);
            animationTimers[k] = hideDuration;
            if (manager != null && moles[k] != null) manager.SpawnParticle("ef_wamoleh", moles[k]!.WorldPosition);
        }
        for (int k = 0; k <= index && k < Count; k++)
        {
            if (track0[k] != hideName) continue;
            Set(k, showName, defaultIdleName, showDuration);
            animationTimers[k] = showDuration;
        }
    }

    public void PlayRandomIdle(int mole)
    {
        if (variedIdleCircle.Length == 0) return;
        for (int i = 0; i < Count; i++)
        {
            if (mole >= 0 && i != mole) continue;
            var range = i < variedIdleCircle.Length ? variedIdleCircle[i] : variedIdleCircle[0];
            idleTimers[i] = range.X >= range.Y ? range.X : Host.Random.Range(range.X, range.Y);
        }
    }

    void Set(int k, string name, string? next, float delay)
    {
        track0[k] = name;
        track1[k] = next;
        track1Delay[k] = delay;
        played[k] = 0;
    }

    /// <summary>The animation showing now: track 1 once it has started, else track 0.</summary>
    public string Current(int k) => track1[k] != null && played[k] >= track1Delay[k] ? track1[k]! : track0[k];

    protected override void Update()
    {
        // a level's own life count is applied after the moles first stand: they follow it here
        owner ??= GameObject.GetComponentInParent<EliminateItem>();
        if (owner is { isDestroyed: false } o && shownIndex != int.MinValue && o.lifeIndex != shownIndex) SetVisibleMoles(o.lifeIndex, null);
        Step(Clock.DeltaTime);
    }

    public void Step(float dt)
    {
        bool anyRanOut = false;
        for (int i = 0; i < Count; i++)
        {
            idleTimers[i] -= dt;
            animationTimers[i] -= dt;
            played[i] += dt;
            if (idleTimers[i] < 0)
            {
                anyRanOut = true;
                if (Current(i) == defaultIdleName && animationTimers[i] <= 0 && variedIdleNames.Length > 0)
                {
                    int c = Host.Random.Range(0, variedIdleNames.Length);
                    float d = c < variedIdleDurations.Length ? variedIdleDurations[c] : 0.5f;
                    Set(i, variedIdleNames[c], defaultIdleName, d);
                    animationTimers[i] = d;
                }
                if (variedIdleCircle.Length == Count) PlayRandomIdle(i);
            }
            Pose(i);
        }
        if (anyRanOut && variedIdleCircle.Length == 1) PlayRandomIdle(-1);
    }

    // A mole's pose by its animation: rises out of the hole, sinks into it, breathes, looks or waves.
    void Pose(int i)
    {
        var go = moles[i];
        if (go == null) return;
        var name = Current(i);
        float t = played[i];
        float rise, squash = 1f, tilt = 0f;
        if (name == showName) { float k = Math.Clamp(t / Math.Max(0.01f, showDuration), 0, 1); rise = 1 - (1 - k) * (1 - k); squash = 1 + MathF.Sin(k * MathF.PI) * 0.15f; }
        else if (name == hideName) { float k = Math.Clamp(t / Math.Max(0.01f, hideDuration), 0, 1); rise = 1 - k * k; }
        else
        {
            rise = 1;
            squash = 1 + MathF.Sin(t * 3.1f + i) * 0.03f;
            if (name != defaultIdleName) tilt = MathF.Sin(t * 12f) * 12f;
        }
        go.LocalPosition = new Vector3(go.LocalPosition.X, -0.16f + 0.16f * rise, 0);
        go.LocalScale = new Vector3(1 / squash, Math.Max(0.01f, rise * squash), 1);
        go.LocalRotation = tilt;
        go.SetActive(rise > 0.02f);
    }

    // ---- template: four moles in a two-by-two ring of holes ----
    public static void BuildTemplate(GameHost host, EliminateItem item, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var c = root.AddComponent<EliminateWhackAMole>();
        var list = new List<GameObject?>();
        for (int i = 0; i < ObstacleTemplates.MoleCount; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * 0.38f, y = (i < 2 ? 1 : -1) * 0.38f;
            var hole = ObstacleTemplates.Sprite(host, "hole" + i, root, "MoleHole", new Vector3(x, y - 0.1f, 0), 12);
            var mole = ObstacleTemplates.Sprite(host, "mole" + i, hole.GameObject, "Mole", Vector3.Zero, 14);
            list.Add(mole.GameObject);
        }
        c.moles = list.ToArray();
    }
}
