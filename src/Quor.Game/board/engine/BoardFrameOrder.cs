using Quor.Engine.Routines;

/// <summary>
/// The fixed order of the board's end-of-frame routines. Every frame on the board ends with, in this order:
/// 1. the turn director's pass (destroyed tiles taken off their cells and announced, destroy-turn actions, queued
///    moves, created tiles announced), so what follows sees this frame's removals;
/// 2. every running stable-board check, in the order in which they started waiting;
/// 3. the spawners' spawn routines, which then see the cells emptied by the pass.
/// Plain end-of-frame routines (order 0) run before all three. The ordinary updates (move-phase tests, goal checks)
/// and the late update (one gravity step) come earlier in the frame.
/// </summary>
public static class BoardFrameOrder
{
    public const int TurnDirector = 100;
    public const int StableBoardCheck = 200;
    public const int Spawners = 300;

    /// <summary>One shared wait per slot (made once; yielding it allocates nothing).</summary>
    public static readonly EndOfFrameWait TurnDirectorWait = Wait.EndOfFrameAt(TurnDirector);
    public static readonly EndOfFrameWait StableBoardCheckWait = Wait.EndOfFrameAt(StableBoardCheck);
    public static readonly EndOfFrameWait SpawnersWait = Wait.EndOfFrameAt(Spawners);
}
