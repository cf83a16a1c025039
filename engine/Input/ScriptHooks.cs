using System.Numerics;

namespace Match3.Engine;

/// <summary>What a swap asked for by a pointer script finds on the board.</summary>
public enum ScriptSwapState
{
    /// <summary>The board is moving or a lesson runs: ask again next frame.</summary>
    Busy,
    /// <summary>The swap between the two window points is one the player can make now.</summary>
    Ready,
    /// <summary>No swap will come: no level runs, its goal is met or its moves are gone.</summary>
    Over,
}

public readonly record struct ScriptSwap(ScriptSwapState State, Vector2 From = default, Vector2 To = default);

/// <summary>
/// The running game's answers to a pointer script, so a script can play a level whatever board it
/// deals. A game without a board leaves them unset.
/// </summary>
public sealed class ScriptHooks
{
    public static ScriptHooks Of(GameHost host) => host.Singleton(() => new ScriptHooks());

    /// <summary>The swap the board would hint now, in window pixels.</summary>
    public Func<ScriptSwap>? Swap { get; set; }
}
