namespace QuorCasual.Maps.Flow;

/// <summary>Runs the map's missions process and calls back once, when the missions manager reports it finished.</summary>
public sealed class MissionsProcessWait
{
    private bool listening;
    private Action? finished;

    public void Start(QuorCasual.Missions.MissionsManager missions, bool updateMapMissionsData, bool updateMekkanBayUI, Action onFinished)
    {
        Stop();
        finished = onFinished;
        QuorCasual.Missions.MissionsManager.OnFinishMapMissionsProcess += HandleOnFinish;
        listening = true;
        missions.ExecuteMapMissionsProcess(updateMapMissionsData, updateMekkanBayUI, true);
    }

    /// <summary>Stops listening; the callback is not called any more.</summary>
    public void Stop()
    {
        if (listening) QuorCasual.Missions.MissionsManager.OnFinishMapMissionsProcess -= HandleOnFinish;
        listening = false;
    }

    private void HandleOnFinish()
    {
        Stop();
        finished?.Invoke();
    }
}
