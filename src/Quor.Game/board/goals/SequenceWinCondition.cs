using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

/// <summary>One target of a sequence: a match of a colour with at least a number of tiles.</summary>
public class TargetMatch
{
    public int color;
    public int matchSize = 3;

    public TargetMatch() { }

    public TargetMatch(int color, int matchSize)
    {
        this.color = color;
        this.matchSize = matchSize;
    }
}

/// <summary>One element of a random pattern: that many targets of that size, each in a drawn colour.</summary>
public class RandomColorTargetMatch
{
    public int matchSize = 3;
    public int repetitions = 1;
}

/// <summary>
/// A goal of target matches worked through one at a time: each asks for one match of its colour with at least its
/// size; after a target is made the next one is expected only once the board has settled, and the last one made
/// ends the sequence (only <see cref="OnAllTargetsFinished"/> tells it). The list is set in the board template or
/// drawn from a pattern so that two targets in a row never share a colour. A pattern on a board of fewer than two
/// colours, or an empty list, is refused (reported by <see cref="CheckErrors"/>) and never met.
/// </summary>
public class SequenceWinCondition : AbstractWinCondition
{
    public const string ERROR_TEXT = "Sequence: the goal needs at least one target (and two colours for random colours)";

    public static event Action<TargetMatch>? OnTargetMatchFinished;
    public static event Action<TargetMatch>? OnNewTargetMatch;
    public static event Action? OnAllTargetsFinished;

    public bool _isRandomColorSequence = true;
    public List<RandomColorTargetMatch> _randomColorsSequence = new();
    public List<int> _randomColorsAvailable = new();
    public int _lastRandomColor = -1;
    public List<TargetMatch> _sequence = new();
    public int _totalMatchsToDo;
    public int _totalMatchsDone;
    public int _indexTarget;
    public TargetMatch? _currentTargetMatch;
    public bool isWaitingForNextSequence;
    private bool subscribed;
    private Action<List<AbstractTile>>? matchHandler;
    private Action? stableHandler;

    public TargetMatch? currentTargetMatch => _indexTarget < _totalMatchsToDo ? _currentTargetMatch : null;

    public TargetMatch? GetCurrentTargetMatch() => _currentTargetMatch;

    public int TotalMatchsToDo => _totalMatchsToDo;

    public int TotalMatchsDone => _totalMatchsDone;

    /// <summary>The board's colour count the random draws use.</summary>
    public static int BoardColors => BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 0;

    public override void InitComponent()
    {
        base.InitComponent();
        if (!subscribed)
        {
            matchHandler ??= HandleOnDestroyMatch;
            stableHandler ??= HandleOnStableBoard;
            Match3Logic.OnDestroyMatch += matchHandler;
            Match3Logic.OnStableBoard += stableHandler;
            subscribed = true;
        }
        if (_isRandomColorSequence && BoardColors >= 2) InitializeRandomColorSequence();
        else if (_isRandomColorSequence) _sequence.Clear();
        _indexTarget = 0;
        _totalMatchsDone = 0;
        _totalMatchsToDo = _sequence.Count;
        _currentTargetMatch = _sequence.Count > 0 ? _sequence[0] : null;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        Match3Logic.OnDestroyMatch -= matchHandler;
        Match3Logic.OnStableBoard -= stableHandler;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnDisable();
        StopAllRoutines();
    }

    public void InitializeRandomColorSequence()
    {
        _sequence.Clear();
        foreach (var element in _randomColorsSequence)
            for (var i = 0; i < element.repetitions; i++) _sequence.Add(new TargetMatch(GetRandomColor(), element.matchSize));
    }

    /// <summary>Each cycle uses every colour once, the highest last, and never starts with the colour that ended the last.</summary>
    public int GetRandomColor()
    {
        if (_randomColorsAvailable.Count == 0) FillRandomColorsAvailable();
        if (_randomColorsAvailable.Count == 0) return -1;
        var index = _randomColorsAvailable.Count <= 1 ? 0 : SharedRandom.Range(0, _randomColorsAvailable.Count - 1);
        var color = _randomColorsAvailable[index];
        _randomColorsAvailable.RemoveAt(index);
        _lastRandomColor = color;
        return color;
    }

    public void FillRandomColorsAvailable()
    {
        _randomColorsAvailable.Clear();
        for (var c = 1; c <= BoardColors; c++)
            if (c != _lastRandomColor) _randomColorsAvailable.Add(c);
    }

    public void HandleOnDestroyMatch(List<AbstractTile> tilesInMatch)
    {
        if (_totalMatchsDone >= _totalMatchsToDo || isWaitingForNextSequence || _currentTargetMatch == null || tilesInMatch.Count == 0) return;
        var target = _currentTargetMatch;
        foreach (var tile in tilesInMatch)
            if (tile == null || tile.tileColor != target.color || tile is MetalGemBlockerTile) return;
        if (tilesInMatch.Count >= target.matchSize)
        {
            _totalMatchsDone++;
            _indexTarget++;
            if (_indexTarget < _totalMatchsToDo) StartRoutine(WaitForNextTarget(target));
            else
            {
                _totalMatchsDone = _totalMatchsToDo;
                _currentTargetMatch = null;
                OnAllTargetsFinished?.Invoke();
            }
        }
        CheckWin();
    }

    private IEnumerator WaitForNextTarget(TargetMatch made)
    {
        OnTargetMatchFinished?.Invoke(made);
        isWaitingForNextSequence = true;
        while (isWaitingForNextSequence) yield return null;
        _currentTargetMatch = _sequence[_indexTarget];
        OnNewTargetMatch?.Invoke(_currentTargetMatch);
    }

    public void HandleOnStableBoard() => isWaitingForNextSequence = false;

    public override bool Check() => _totalMatchsToDo > 0 && _totalMatchsDone >= _totalMatchsToDo;

    public override float CalculateObjectiveProgress() => _totalMatchsToDo <= 0 ? 0f : (float)_totalMatchsDone / _totalMatchsToDo;

    public override void InitializeGoalInfo()
    {
        base.InitializeGoalInfo();
        CreateAndInitializeGoalInfo(null, "", false, null);
    }

    public override object?[] GetCondition() => new object?[1];

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => _totalMatchsToDo > 0 ? "" : ERROR_TEXT;

    public override bool CheckErrors() => _totalMatchsToDo <= 0;

    public override void UpdateMinimumWinRequirement() { }

    public override Sprite? GetThumbnail(int index) => null;
}
