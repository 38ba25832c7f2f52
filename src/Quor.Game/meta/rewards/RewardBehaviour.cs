using Quor.Engine.Objects;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The grant of one inbox reward on the map: <see cref="Execute"/> grants it, removes it from the inbox and
/// writes the save game; it answers whether the rewards check may go on at once. A behaviour whose grant goes
/// on over frames announces its start and end through <see cref="InitAsyncExecution"/> and
/// <see cref="FinishAsyncExecution"/>.
/// </summary>
public abstract class RewardBehaviour : Component
{
    public bool disableAnimation;

    public static event Action? InitAsyncExecution;
    public static event Action? FinishAsyncExecution;

    public abstract bool Execute(string location, Reward reward);

    protected static void LaunchInitAsyncExecution() => InitAsyncExecution?.Invoke();

    protected static void LaunchFinishAsyncExecution() => FinishAsyncExecution?.Invoke();
}
