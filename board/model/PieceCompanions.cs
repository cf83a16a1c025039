using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>A collector's fold: icon and count while open, the napkin folding when it is full.</summary>
internal sealed class EliminateCollectorFold : Component
{
    public int width, height;
    public EliminateItemType collectType;
    public EliminateManager? manager;
    public Action? OnComplete;
    public bool isFolding;
    public float collectParticleTimeLimit = -1f;
    public GameObject? itemRootGO, lifeRootGO;
    public int colourIndex;

    public void Initialize(int width, int height, EliminateItemType type, EliminateManager? controller)
    {
        this.width = width;
        this.height = height;
        collectType = type;
        manager = controller;
        colourIndex = type is >= EliminateItemType.Match2 and <= EliminateItemType.Match6 ? (int)type - 1 : 0;
        isFolding = false;
    }

    public void Shake()
    {
        if (collectParticleTimeLimit >= 0) return;
        collectParticleTimeLimit = 0.03f;
        manager?.SpawnParticle(EliminateConstant.PARTICLE_COLLECTOR_COLLECT, GetCollectPosition());
    }

    public void StartFold(Action onDone)
    {
        OnComplete = onDone;
        isFolding = true;
        manager?.SpawnParticle(EliminateConstant.PARTICLE_COLLECTOR, GameObject.WorldPosition, height);
        itemRootGO?.SetActive(false);
        lifeRootGO?.SetActive(false);
    }

    /// <summary>Raised by the napkin's fold animation; a headless fold completes from here.</summary>
    public void OnFoldDone()
    {
        isFolding = false;
        var done = OnComplete;
        OnComplete = null;
        done?.Invoke();
    }

    public Vector3 GetCollectPosition() => (itemRootGO ?? GameObject).WorldPosition;

    protected override void Update()
    {
        if (collectParticleTimeLimit >= 0) collectParticleTimeLimit -= Clock.DeltaTime;
    }
}

/// <summary>The fish that swims between fish bowls.</summary>
internal sealed class FishMover : Component
{
    public const float Speed = 5f;
    public Vector3 start, target;
    Vector2 _direction;
    float _distance;
    public bool isMoving;
    public GameObject? homeParent;
    public int column;
    Action<FishMover>? _arrival;
    public string clip = "idle";

    public void Init(Vector3 position, GameObject? parent, int column)
    {
        homeParent = parent;
        start = target = position;
        GameObject.WorldPosition = position;
        this.column = column;
        isMoving = false;
    }

    public void MoveTo(Vector3 target, int column)
    {
        start = GameObject.WorldPosition;
        this.target = target;
        var d = new Vector2(target.X - start.X, target.Y - start.Y);
        _distance = d.Length();
        if (_distance > 0.1f)
        {
            isMoving = true;
            _direction = _distance < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
            clip = "move";
        }
        else
        {
            GameObject.WorldPosition = target;
            isMoving = false;
            clip = "idle";
        }
        GameObject.LocalScale = Vector3.One;
        this.column = column;
    }

    public bool IsMoving() => isMoving;
    public void SetArrivalCallback(Action<FishMover>? callback) => _arrival = callback;
    public void RestoreParent() { if (homeParent != null) GameObject.SetParent(homeParent, true); }
    public void SetColumn(int column) => this.column = column;
    public void FollowColumn(GridCell? cell) { if (cell != null) column = cell.wIndex; }

    protected override void Update()
    {
        if (!isMoving) return;
        var p = GameObject.WorldPosition;
        var next = new Vector2(p.X, p.Y) + _direction * Speed * Clock.DeltaTime;
        if (Vector2.Distance(new Vector2(start.X, start.Y), next) >= _distance)
        {
            GameObject.WorldPosition = target;
            isMoving = false;
            clip = "idle";
            GameObject.LocalScale = Vector3.One;
            var cb = _arrival;
            _arrival = null;
            cb?.Invoke(this);
        }
        else GameObject.WorldPosition = new Vector3(next, 0);
    }
}

/// <summary>A clapping character: claps now and then while its cell is uncovered.</summary>
internal sealed class ClapAnimator : Component
{
    public EliminateItem? piece;
    public float countdown = 5f;
    public int claps;

    public void Init(EliminateItem owner) { piece = owner; countdown = 5f; }
    public void ResetCountdown() => countdown = 5f;
    public void ResetIfUncovered() { if (piece?.cell != null && piece.cell.HasNoCover()) countdown = 5f; }

    protected override void Update()
    {
        countdown -= Clock.DeltaTime;
        if (countdown > 0) return;
        if (piece?.cell != null && piece.cell.HasNoCover()) claps++;
        countdown = 20f;
    }
}
