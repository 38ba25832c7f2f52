/*
 * Holds three steps that steer a scripted character's flow: one jumps to a named step, one counts
 * board events until enough have come, and one changes a number on each run until it hits a final
 * value. Each keeps a loaded record in editorData, and InitData replaces data with a copy of it
 * for the run. Progress lives outside the saved record, as an entry index, an event count or the
 * running number, and carries over from one run to the next. Control leaves through
 * RaiseOnFinishAction, except where the character jumps itself or the number has not reached its
 * final value.
 */
using System.Collections;
using System.Globalization;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// Makes its own character, or another one named in its entries, jump to the step of a given name; one entry a run,
/// in order, optionally in a loop. A jump of another character waits for a stable board and that character's lock.
/// </summary>
public class ChangeStateAction : AbstractAction
{
    public ChangeStateActionData editorData = new();

    /// <summary>
    /// Raised when a finish leaves no current entry, which is also the case for an empty list. A
    /// looping list with entries wraps round first and so does not raise it.
    /// </summary>
    public event Action? OnFinishStates;

    public ChangeStateActionData Data => (ChangeStateActionData)data;

    public override void InitData() => data = new ChangeStateActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        // An entry with an empty step name, an empty list or a used-up list leads straight to the
        // finish. The finish also moves the index, so a blank entry is passed over at the cost of
        // one run.
        if (Data.changeState.Count > 0 && Data.CurrentChangeState is { stateName.Length: > 0 } entry) ChangeState(entry);
        else RaiseOnFinishAction();
    }

    public void ChangeState(ChangeStateActionData.CharacterState entry)
    {
        if (string.IsNullOrEmpty(entry.characterName))
        {
            // The list is captured now and checked again when the delay is over, since the
            // character may be gone by then. This branch returns without calling
            // RaiseOnFinishAction, so it does not move the entry index itself.
            var own = Character?.Actions;
            HalvaneUtils.Instance?.DoAfterSeconds(entry.delay, () =>
            {
                if (own.IsAlive()) own!.ChangeState(entry.stateName);
            });
            return;
        }
        // The first character with that name is taken if several share it. When there is none, the
        // step finishes, so a missing character does not hold up the flow.
        var other = World.Current.FindAll<CharacterActions>().FirstOrDefault(a => a.CharacterName == entry.characterName);
        if (other == null)
        {
            RaiseOnFinishAction();
            return;
        }
        StartRoutine(WaitForOtherCharacter(other, entry));
    }

    /// <summary>
    /// Polls once a frame. An unstable board keeps it waiting even if the other character dies,
    /// whereas that character's lock counts only while it lives; without board logic only the lock
    /// matters. Death is therefore checked once more after the loop.
    /// </summary>
    public IEnumerator WaitForOtherCharacter(CharacterActions other, ChangeStateActionData.CharacterState entry)
    {
        while (BoardEngineLinks.Logic is { IsBoardStable: false } || other.IsAlive() && other.isChangeStateLock) yield return null;
        if (!other.IsAlive())
        {
            RaiseOnFinishAction();
            yield break;
        }
        // Publishes the target as name, hyphen and step: character "Fox" and step "Sleep" give
        // "Fox-Sleep". It is set before the delay starts.
        SetTemporalData(changeStateKey, other.CharacterName + "-" + entry.stateName);
        HalvaneUtils.Instance?.DoAfterSeconds(entry.delay, () =>
        {
            if (other.IsAlive()) other.ChangeState(entry.stateName);
        });
        // The finish does not wait for the entry's delay; the other character's jump may come
        // after this step has ended.
        RaiseOnFinishAction();
    }

    /// <summary>Every finish request moves to the next entry; with none left it tells its listeners.</summary>
    public override void RaiseOnFinishAction()
    {
        // The index moves before the check and before the base call, so listeners already see the
        // next entry. With two entries and no loop it goes 0, 1, 2, and at 2 the listeners are
        // told; with the loop, 2 becomes 0.
        Data.ChangeToNextState();
        if (Data.CurrentChangeState == null) OnFinishStates?.Invoke();
        base.RaiseOnFinishAction();
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(ChangeStateAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new ChangeStateActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class ChangeStateActionData : AbstractActionData
    {
        public List<CharacterState> changeState = new();
        public bool loop;
        public int index;

        public ChangeStateActionData() { }

        /// <summary>
        /// The index is not copied, so a new working copy starts at the first entry. The list is
        /// new, but its entries are the same objects as in the source record.
        /// </summary>
        public ChangeStateActionData(ChangeStateActionData other) : base(other)
        {
            loop = other.loop;
            changeState = new List<CharacterState>(other.changeState);
        }

        public CharacterState? CurrentChangeState => index < changeState.Count ? changeState[index] : null;

        public void ChangeToNextState()
        {
            index++;
            if (loop && index >= changeState.Count) index = 0;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["changeStates"] = changeState.Select(s => (object?)new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["characterName"] = s.characterName,
                ["stateName"] = s.stateName,
                ["delay"] = s.delay,
            }).ToList();
            map["loop"] = loop;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            changeState = new List<CharacterState>();
            // A missing or unreadable "changeStates" leaves the list empty, and the step then
            // finishes as soon as it is entered.
            if (map.TryGetValue("changeStates", out var states) && RecordValues.Objects(states) is { } entries)
                foreach (var e in entries)
                    changeState.Add(new CharacterState(RecordValues.Text(e, "characterName"), RecordValues.Text(e, "stateName"), RecordValues.Float(e, "delay")));
            loop = RecordValues.Flag(map, "loop");
        }

        /// <summary>One jump: whose list (empty for the step's own), to which step, after how many seconds.</summary>
        public class CharacterState
        {
            public string characterName = "";
            public string stateName = "";
            public float delay;

            public CharacterState() { }

            public CharacterState(string characterName, string stateName, float delay)
            {
                this.characterName = characterName;
                this.stateName = stateName;
                this.delay = delay;
            }

            public CharacterState(CharacterState other) : this(other.characterName, other.stateName, other.delay) { }
        }
    }
}

/// <summary>
/// Waits for a number of board events (the start of play or the player's moves), counted from the level's start
/// whether the step is current or not, and shows the events still awaited on a counter over the character.
/// </summary>
public class WaitForBoardEventAction : AbstractAction, IUICounterOwner
{
    public const string NOT_PLAYING = "NEW MOVE WITHOUT CAN EXECUTE (NOT PLAYING IN THIS MOMENT)";
    public const float FOLLOW_POLL_SECONDS = 0.1f;

    public WaitForBoardEventActionData editorData = new();
    public int localIterations;
    public UICounter? uiCounter;
    /// <summary>
    /// True until the step is entered for the first time. That first entry leaves the counter as it
    /// is; later entries fade it in.
    /// </summary>
    public bool firstExecute = true;
    private bool subscribed;

    public WaitForBoardEventActionData Data => (WaitForBoardEventActionData)data;

    public override void InitData() => data = new WaitForBoardEventActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        // Guards against a second initialisation, which would attach the handlers twice and count
        // each event double.
        if (subscribed) return;
        subscribed = true;
        GameUiController.OnQuorUiInitialized += CreateUIPanel;
        // Only the event type the record names is attached, so Data must be filled by now; with
        // None the step counts nothing.
        switch (Data.eventType)
        {
            case AbstractActionData.BoardEvents.OnNewMove: Match3TurnDirector.OnNewMove += HandleOnNewMove; break;
            case AbstractActionData.BoardEvents.OnGameStarted: Match3Logic.OnStartGame += HandleOnStartGame; break;
        }
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        if (!subscribed) return;
        subscribed = false;
        // These events are static and would keep the step referenced and called after its
        // destruction. Both board events are detached without asking which one was attached,
        // because removing an absent handler does nothing.
        GameUiController.OnQuorUiInitialized -= CreateUIPanel;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnStartGame -= HandleOnStartGame;
    }

    private void HandleOnNewMove(AbstractTile? a, AbstractTile? b) => ManageEvent(AbstractActionData.BoardEvents.OnNewMove);

    private void HandleOnStartGame(int _) => ManageEvent(AbstractActionData.BoardEvents.OnGameStarted);

    public override void OnEnter()
    {
        base.OnEnter();
        if (!firstExecute)
        {
            uiCounter?.SetVisible(true);
            BlockUI(false);
        }
        firstExecute = false;
    }

    public override void OnExit()
    {
        base.OnExit();
        BlockUI(true);
    }

    public UICounter? GetUICounter() => uiCounter;

    /// <summary>Sets how many events are still awaited (clamped to the step's number).</summary>
    public void SetCurrentTurns(int turns)
    {
        // With number 5, 2 turns left give a count of 3, and 9 turns give -4, which is clamped to
        // 0. The inner Max keeps the upper bound from falling below 0, since Math.Clamp throws
        // when the bounds are reversed.
        localIterations = Math.Clamp(Data.number - turns, 0, Math.Max(0, Data.number));
        UpdateUICounter();
    }

    public void ManageEvent(AbstractActionData.BoardEvents boardEvent)
    {
        // An event that arrives while the step cannot execute is logged and not counted.
        if (!CanExecute)
        {
            Debug.Log(NOT_PLAYING);
            return;
        }
        localIterations++;
        // With number 3, two events leave 1 on the counter and the third finishes the step. The
        // count goes back to 0 before the finish, so code reacting to it finds a fresh count and
        // the next wait needs three events again.
        if (localIterations >= Data.number)
        {
            localIterations = 0;
            UpdateUICounter(0, Data.number);
            RaiseOnFinishAction();
        }
        // Runs after a finish as well, so the counter shows whatever count the finish left behind.
        UpdateUICounter();
    }

    public void UpdateUICounter() => UpdateUICounter(localIterations, Data.number);

    public void UpdateUICounter(int current, int number) => uiCounter?.SetText((number - current).ToString(CultureInfo.InvariantCulture));

    public void BlockUI(bool block)
    {
        // The counter exists only once the game's UI has been initialised, and the step may be
        // entered or left before that.
        if (uiCounter == null) return;
        if (block) uiCounter.FadeOut();
        else uiCounter.FadeIn();
        uiCounter.Block(block);
        UpdateUICounter();
    }

    public void CreateUIPanel()
    {
        // The check for an existing counter keeps a repeated UI event from making a second one.
        if (!this.IsAlive() || uiCounter != null || !QuorGame.IsInstanceValid || QuorGame.Instance?.UI is not { } ui) return;
        var name = string.IsNullOrEmpty(Data.uiPrefab) ? Data.defaultUI : Data.uiPrefab;
        uiCounter = ui.CreateNewUICounter(UICounterTemplate.Load(name));
        if (uiCounter == null) return;
        StartRoutine(FollowCharacter(this, uiCounter));
        uiCounter.SetImage(null);
        // The counter starts hidden and is faded in by BlockUI(false) on a later entry.
        uiCounter.FadeOut();
        UpdateUICounter();
    }

    /// <summary>Hangs the counter on the character's counter point once the animator has one, looking every 0.1 s.</summary>
    internal static IEnumerator FollowCharacter(AbstractAction step, UICounter counter)
    {
        while (step.Character?.Animator?.UITransform == null) yield return Wait.Seconds(FOLLOW_POLL_SECONDS);
        // The counter may have been destroyed while the loop waited for the animator.
        if (counter.IsAlive()) counter.SetTransformToFollow(step.Character!.Animator!.UITransform);
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(WaitForBoardEventAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new WaitForBoardEventActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class WaitForBoardEventActionData : AbstractActionData
    {
        public BoardEvents eventType = BoardEvents.None;
        public int number = 1;
        public string uiPrefab = UICounterTemplate.RESOURCE_PATH;
        public string defaultUI = UICounterTemplate.RESOURCE_PATH;

        public WaitForBoardEventActionData() { }

        /// <summary>
        /// defaultUI is not copied; the copy takes it from its own field initialiser.
        /// </summary>
        public WaitForBoardEventActionData(WaitForBoardEventActionData other) : base(other)
        {
            eventType = other.eventType;
            number = other.number;
            uiPrefab = other.uiPrefab;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["eventType"] = (int)eventType;
            map["number"] = number;
            map["uiPrefab"] = uiPrefab;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            var e = RecordValues.Int(map, "eventType");
            // A stored number that matches no event becomes None, so InitComponent attaches no
            // board event for it.
            eventType = Enum.IsDefined(typeof(BoardEvents), e) ? (BoardEvents)e : BoardEvents.None;
            number = RecordValues.Int(map, "number");
            uiPrefab = RecordValues.Text(map, "uiPrefab", defaultUI);
        }
    }
}

/// <summary>
/// Keeps a number that each run changes by a fixed amount; it finishes in the ordinary way (setting its finish flag)
/// only on the run where the number reaches its final value, and otherwise hands control straight back.
/// </summary>
public class ManageInternalVarAction : AbstractAction
{
    public ManageInternalVarActionData editorData = new();
    /// <summary>
    /// Survives from run to run; InitData alone sets it back to the initial value.
    /// </summary>
    public float value;

    public ManageInternalVarActionData Data => (ManageInternalVarActionData)data;

    public override void InitData()
    {
        data = new ManageInternalVarActionData(editorData);
        value = Data.initialVal;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // RaiseFinishEvent covers the runs that fall short; on the matching run ManageVal has
        // already raised the full finish, so control is handed back once.
        if (!ManageVal()) RaiseFinishEvent();
    }

    /// <summary>Adds the step's amount; true when it reached the final value and finished the step.</summary>
    public bool ManageVal()
    {
        // From 0 with an amount of 1 and a final value of 3, the first two runs return false and
        // the third finishes. The number is not reset there, so a fourth run makes it 4.
        value += Data.operation;
        // The comparison is exact, so the amount must land on the final value; passing beyond it
        // does not count as reaching it.
        if (value != Data.finalVal) return false;
        RaiseOnFinishAction();
        return true;
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(ManageInternalVarAction)] = data.Serialize() };

    /// <summary>
    /// The parameter hides the field of the same name: loading fills the record and leaves the
    /// running number alone until InitData sets it.
    /// </summary>
    public override void Deserialize(object? value)
    {
        editorData = new ManageInternalVarActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class ManageInternalVarActionData : AbstractActionData
    {
        public float initialVal;
        public float operation;
        public float finalVal;

        public ManageInternalVarActionData() { }

        public ManageInternalVarActionData(ManageInternalVarActionData other) : base(other)
        {
            initialVal = other.initialVal;
            operation = other.operation;
            finalVal = other.finalVal;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["initialVal"] = initialVal;
            map["operation"] = operation;
            map["finalVal"] = finalVal;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            initialVal = RecordValues.Float(map, "initialVal");
            operation = RecordValues.Float(map, "operation");
            finalVal = RecordValues.Float(map, "finalVal");
        }
    }
}
