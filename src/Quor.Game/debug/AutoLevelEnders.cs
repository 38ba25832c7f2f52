using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.DevTools;

/// <summary>
/// Base of the two level enders: inert, since each removes its own component the moment it is made. Without that
/// step it waits for the engine's state machine, runs the game at double speed and acts each time play begins.
/// </summary>
public abstract class AutoLevelEnder : Component
{
    private FSM? machine;

    protected override void OnCreate() => World.Current.Destroy(this);

    protected override void OnStart() => StartRoutine(WaitForMachine());

    protected override void OnDestroy()
    {
        if (machine != null) machine.OnStateChange -= HandleOnStateChange;
    }

    private IEnumerator WaitForMachine()
    {
        while (Logic?.fsm == null) yield return null;
        GameTime.TimeScale = 2f;
        machine = Logic.fsm;
        machine.OnStateChange += HandleOnStateChange;
    }

    private static Match3Logic? Logic => Singleton<Match3Manager>.IsInstanceValid ? Match3Manager.Instance?.logic : null;

    private void HandleOnStateChange(FSM.FSMState? previous, FSM.FSMState? current)
    {
        if (current != null && ReferenceEquals(current, Logic?.playingGameState)) Act(Logic!);
    }

    protected abstract void Act(Match3Logic logic);
}

/// <summary>Restarts the level each time play begins (inert: it removes itself when made).</summary>
public sealed class AutoReset : AutoLevelEnder
{
    protected override void Act(Match3Logic logic)
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance != null) BlackBoard.Instance.isRestart = true;
        LoadingScreen.LoadScene(World.Current.Scenes.ActiveScene.Name, ScreenOrientation.Portrait, 0, false, true);
    }
}

/// <summary>Wins the level each time play begins (inert: it removes itself when made).</summary>
public sealed class AutoWin : AutoLevelEnder
{
    protected override void Act(Match3Logic logic)
    {
        logic.ChangeStateToWinGame(null);
        GameTime.TimeScale = 4f;
    }
}

/// <summary>Where a class's source file is.</summary>
public sealed class ClassFileDetails(string className, string path, DateTime updateTime)
{
    public int oid;
    public string className = className;
    public string path = path.Replace(".meta", "", StringComparison.Ordinal);
    public DateTime updateTime = updateTime;
}

/// <summary>A development tool: finds the script source file of a class below a folder (by path, then by declaration).</summary>
public static class ClassFileFinder
{
    public static readonly List<string> classFiles = new();

    public static ClassFileDetails? FindClassFile(Type type, string root) => FindClassFile(type.Name, root);

    public static ClassFileDetails? FindClassFile(string className, string root)
    {
        classFiles.Clear();
        FindAllScriptFiles(root);
        ClassFileDetails? found = null;
        foreach (var file in classFiles)
            if (file.Contains(className, StringComparison.Ordinal)) found = Details(className, file);
        if (found != null) return found;
        foreach (var file in classFiles)
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            if (text.Contains("class " + className, StringComparison.Ordinal)) found = Details(className, file);
        }
        if (found == null) Debug.LogWarning("Failed to lookup class file for class " + className);
        return found;
    }

    private static ClassFileDetails Details(string className, string file) => new(className, file, File.GetLastAccessTimeUtc(file));

    /// <summary>Collects every file below the folder whose path contains ".cs" or ".js"; a folder that cannot be listed is logged and given up.</summary>
    public static void FindAllScriptFiles(string folder)
    {
        try
        {
            foreach (var file in Directory.GetFiles(folder))
                if (file.Contains(".cs", StringComparison.Ordinal) || file.Contains(".js", StringComparison.Ordinal)) classFiles.Add(file);
            foreach (var sub in Directory.GetDirectories(folder)) FindAllScriptFiles(sub);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(e.Message);
        }
    }
}

/// <summary>Does nothing: its purchase is a no-op.</summary>
public sealed class DebugPowerUpPurchase : Component
{
    public string powerUpName = "";
    public int amount = 1;

    public void PurhcasePowerUp() { }
}

/// <summary>Flies one collected mission tile from a level node of the map, as a mission's collect would.</summary>
public sealed class CollectTileRewardTest : Component
{
    public int initNodelevelNumber = 4;
    public string missionTileSprite = "Mission_Tile_01";
    public ObjectTemplate? doobering;

    /// <summary>The flight of <see cref="missionTileSprite"/> from node <see cref="initNodelevelNumber"/>, without a mission.</summary>
    public CollectTilesReward? DoDoobering()
    {
        if (doobering == null)
        {
            Debug.LogError("[CollectTileRewardTest] DoDoobering: no flight template");
            return null;
        }
        var flight = World.Current.Instantiate(doobering);
        if (flight.Get<CollectTilesReward>() is not { } reward)
        {
            Debug.LogError("[CollectTileRewardTest] DoDoobering: the template has no CollectTilesReward");
            World.Current.Destroy(flight);
            return null;
        }
        reward.Execute(missionTileSprite, "", initNodelevelNumber);
        return reward;
    }
}

/// <summary>Does nothing: its collect is a no-op.</summary>
public sealed class CollectTileTest : Component
{
    public void Collect() { }
}
