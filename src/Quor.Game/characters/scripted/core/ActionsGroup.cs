/*
 * Lets one step of a character's action list act as a small list of its own. The nested record
 * class holds the stored child records, InitData turns them into child steps, and OnEnter starts
 * the first through NextActionInActionGroup. From there control goes round: a routine waits until
 * the child may run, Enter subscribes to its finish and enters it, and HandleOnFinishActionsGroup
 * leaves it and moves on. They share currentActionIndex, where -1 means no current child.
 * Deserialize has to come before InitData, which builds the children from editorData.
 */
using System.Collections;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>A step that runs a nested list of steps in order, once or in a loop.</summary>
public class ActionsGroup : AbstractAction
{
    public ActionsGroupData editorData = new();
    public int currentActionIndex = -1;
    /// <summary>
    /// Counts completed passes. OnEnter does not set it back, so a child's executeAfterLoops also
    /// counts passes from earlier entries of the group.
    /// </summary>
    public int executedLoops;
    private int keySkipsInARow;
    private readonly EntryBudget budget = new();

    /// <summary>
    /// The cast needs a group record in data; CurrentAction, GetName and DestroyComponent test the
    /// type instead and so also work before one is set.
    /// </summary>
    public ActionsGroupData Data => (ActionsGroupData)data;

    public AbstractAction? CurrentAction =>
        data is ActionsGroupData d && currentActionIndex >= 0 && currentActionIndex < d.actions.Count ? d.actions[currentActionIndex] : null;

    /// <summary>
    /// Separates the working record from editorData: steps added to or removed from Data.actions
    /// leave editorData's lists alone, though the child records themselves are shared.
    /// </summary>
    public void InitGroupData() => data = new ActionsGroupData(editorData);

    /// <summary>The working record, then one child step per stored child record.</summary>
    public override void InitData()
    {
        InitGroupData();
        foreach (var record in editorData.actionsDatas)
        {
            var stepClass = ActionCatalogue.StepClassName(record);
            var child = ActionCatalogue.CreateStep(stepClass, Transform);
            if (child == null)
            {
                Debug.LogError("ActionGroups - The type '" + stepClass + "' not found.");
                continue;
            }
            // The record is handed over in serialized form, the same form a step gets when an
            // action list is read.
            child.Deserialize(record.Serialize());
            Data.actions.Add(child);
            // A nested group gets only its working record from this call, not child steps.
            if (child is ActionsGroup group) group.InitGroupData();
            else child.InitData();
        }
    }

    public override void InitComponent()
    {
        base.InitComponent();
        foreach (var child in Data.actions.ToArray()) child.InitComponent();
    }

    /// <summary>Marks the group running before its first child, so that a group whose children all finish at once ends finished.</summary>
    public override void OnEnter()
    {
        base.OnEnter();
        keySkipsInARow = 0;
        NextActionInActionGroup();
    }

    public void NextActionInActionGroup()
    {
        var children = Data.actions;
        while (true)
        {
            currentActionIndex++;
            if (currentActionIndex >= children.Count)
            {
                // Set before the finish is raised, so its handlers see no current child. With two
                // children the index goes 0, 1, then 2 reaches the count and becomes -1.
                currentActionIndex = -1;
                executedLoops++;
                if (!Data.loop)
                {
                    executing = true;
                    base.RaiseOnFinishAction();
                    return;
                }
                currentActionIndex = 0;
                // An empty looping group idles here; going on would index an empty list.
                if (children.Count == 0) return;
            }
            var child = children[currentActionIndex];
            if (!string.IsNullOrEmpty(child.data.executeOnKey) && !GetTemporalData(child.data.executeOnKey, false))
            {
                // A looping group whose children are all skipped by their keys for a full pass stays idle.
                if (Data.loop && ++keySkipsInARow > children.Count) return;
                // A key skip takes the normal finish path: the child gets OnExit without having
                // been entered, and destroyAfterExecute removes it. That call also moves on to the
                // next child, hence the return.
                HandleOnFinishActionsGroup();
                return;
            }
            // A negative value means no waiting. With 2, the child is passed over while
            // executedLoops is 0 or 1 and runs once it is 2; a child passed over here gets no
            // OnExit.
            if (child.data.executeAfterLoops < 0 || executedLoops >= child.data.executeAfterLoops)
            {
                keySkipsInARow = 0;
                StartRoutine(ExecuteNextAction());
                return;
            }
        }
    }

    private IEnumerator ExecuteNextAction()
    {
        // Remembered so that the routine can tell after each wait whether a jump or a forced exit
        // has made another child current, and then end without entering anything.
        var child = CurrentAction;
        if (budget.MustWait(Data.actions.Count)) yield return null;
        while (child != null && child == CurrentAction && !child.CanExecute) yield return null;
        if (child == null || child != CurrentAction) yield break;
        // Without a HalvaneUtils instance the delay is dropped and the child is entered at once.
        if (child.data.enterAfterDelay > 0f && HalvaneUtils.Instance is { } utils) utils.DoAfterSeconds(child.data.enterAfterDelay, Enter);
        else Enter();
    }

    private void Enter()
    {
        if (!this.IsAlive() || CurrentAction is not { } child) return;
        // Removing first keeps a single subscription when a child is entered again. Subscribing
        // comes before OnEnter because a child may finish inside it.
        child.OnFinishAction -= HandleOnFinishActionsGroup;
        child.OnFinishAction += HandleOnFinishActionsGroup;
        child.OnEnter();
    }

    public void HandleOnFinishActionsGroup()
    {
        if (CurrentAction is not { } child) return;
        child.OnExit();
        child.OnFinishAction -= HandleOnFinishActionsGroup;
        if (child.data.destroyAfterExecute)
        {
            child.DestroyComponent();
            Data.actions.Remove(child);
            // Stepping back makes the next increment land on the child that moved up: removing
            // index 1 of three gives 0, then 1, the former third child.
            currentActionIndex--;
        }
        NextActionInActionGroup();
    }

    /// <summary>A finish asked from outside finishes the innermost running step; without one, the group itself.</summary>
    public override void RaiseOnFinishAction()
    {
        if (CurrentAction is { } child)
        {
            // A child that is itself a group passes the request on in the same way, which is how
            // it reaches the innermost step.
            child.RaiseOnFinishAction();
            return;
        }
        executing = true;
        base.RaiseOnFinishAction();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        CurrentAction?.OnUpdate();
    }

    public override void ForcedStateExit()
    {
        base.ForcedStateExit();
        if (CurrentAction is { } child)
        {
            child.ForcedStateExit();
            child.OnExit();
            child.OnFinishAction -= HandleOnFinishActionsGroup;
        }
        // With no current child, a routine still waiting to enter one ends and a delayed Enter
        // returns at once.
        currentActionIndex = -1;
    }

    public override void ForcedStateEnter()
    {
        base.ForcedStateEnter();
        CurrentAction?.ForcedStateEnter();
    }

    /// <summary>Jumps to the child named <paramref name="stateName"/>, as the action list does.</summary>
    public void ChangeState(string stateName)
    {
        var children = Data.actions;
        // The list is copied because the loop may remove children from it.
        foreach (var named in children.Where(a => a.data.actionName == stateName).ToList())
        {
            if (CurrentAction is not { } current) return;
            current.OnExit();
            current.OnFinishAction -= HandleOnFinishActionsGroup;
            current.ForcedStateExit();
            var removedAt = -1;
            if (current.data.destroyAfterExecute)
            {
                removedAt = children.IndexOf(current);
                current.DestroyComponent();
                children.Remove(current);
            }
            // A step removed on the way out leaves the one after it to come next; a kept step is entered again.
            var position = current == named && removedAt >= 0 ? removedAt : children.IndexOf(named);
            if (position < 0) continue;
            // One before the target, since the next call increments first. If B of A, B, C is
            // current, named and removed at 1, the index becomes 0 and then 1, which is now C. The
            // key and loop rules still apply to the target.
            currentActionIndex = position - 1;
            NextActionInActionGroup();
        }
    }

    public override void DestroyComponent()
    {
        if (data is ActionsGroupData d)
            foreach (var child in d.actions.ToArray())
                if (child.IsAlive()) child.DestroyComponent();
        if (CurrentAction is { } current) current.OnFinishAction -= HandleOnFinishActionsGroup;
        base.DestroyComponent();
    }

    public override string GetName()
    {
        var name = base.GetName();
        if (data is ActionsGroupData d)
            foreach (var child in d.actions) name += "+" + child.GetName();
        return name;
    }

    public override OrderedDictionary<string, object?> Serialize() =>
        new(StringComparer.Ordinal) { [nameof(ActionsGroup)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new ActionsGroupData();
        editorData.Deserialize(value);
        // Both fields hold the same record until InitGroupData replaces data with a copy.
        data = editorData;
    }

    /// <summary>The group's record: the common keys, "loop" and its children's records.</summary>
    public class ActionsGroupData : AbstractActionData
    {
        public bool loop;
        public List<AbstractActionData> actionsDatas = new();
        public List<AbstractAction> actions = new();

        public ActionsGroupData() { }

        /// <summary>
        /// Copies the lists but not their elements, so both records refer to the same child steps
        /// and child records.
        /// </summary>
        public ActionsGroupData(ActionsGroupData other) : base(other)
        {
            loop = other.loop;
            actions = new List<AbstractAction>(other.actions);
            actionsDatas = new List<AbstractActionData>(other.actionsDatas);
        }

        public ActionsGroupData(string name, List<AbstractActionData> records, bool loop)
        {
            actionName = name;
            actionsDatas = new List<AbstractActionData>(records);
            this.loop = loop;
        }

        public override void InitFlags()
        {
            showInLevelEditor = true;
            needAnimator = true;
        }

        public override void ShowingInEditor()
        {
            base.ShowingInEditor();
            foreach (var r in actionsDatas) r.ShowingInEditor();
        }

        public override void SetAnimator(CharacterAnimator? animator)
        {
            base.SetAnimator(animator);
            // Passes the animator down, so records inside nested groups receive it too.
            foreach (var r in actionsDatas) r.SetAnimator(animator);
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["loop"] = loop;
            var children = new List<object?>();
            foreach (var r in actionsDatas)
            {
                var full = ActionCatalogue.RecordClassName(r);
                var plus = full.IndexOf('+');
                // Keeps only the nested class name as key: "ActionsGroup+ActionsGroupData" is
                // stored as "ActionsGroupData".
                children.Add(new OrderedDictionary<string, object?>(StringComparer.Ordinal) { [plus < 0 ? full : full[(plus + 1)..]] = r.Serialize() });
            }
            map["actionsDatas"] = children;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            // Any other value leaves loop and the child list as they were.
            if (value is not IDictionary<string, object?> map) return;
            loop = RecordValues.Flag(map, "loop");
            actionsDatas = new List<AbstractActionData>();
            if (!map.TryGetValue("actionsDatas", out var list) || RecordValues.Objects(list) is not { } entries)
            {
                Debug.LogError("ActionGroups - \"actionsDatas\" is missing or is not a list of objects");
                return;
            }
            foreach (var entry in entries)
                foreach (var (key, child) in entry)
                {
                    // Rebuilds the full name from the stored key: "ActionsGroupData" becomes
                    // "ActionsGroup+ActionsGroupData".
                    var className = key.Replace("Data", "", StringComparison.Ordinal) + "+" + key;
                    var record = ActionCatalogue.CreateRecord(className, out _);
                    if (record == null)
                    {
                        Debug.LogError("ActionGroups - The type '" + className + "' not found.");
                        continue;
                    }
                    record.Deserialize(child);
                    // Has to precede the next test, because InitFlags is where a record such as
                    // this one sets needAnimator.
                    record.InitFlags();
                    if (record.needAnimator) record.SetAnimator(animtorController);
                    actionsDatas.Add(record);
                }
        }

        public override string GetName()
        {
            var name = "";
            foreach (var r in actionsDatas)
            {
                var n = r.GetName();
                var plus = n.IndexOf('+');
                // Keeps each child's name up to its first plus sign, so "A+B" and "C" give "AC".
                name += plus < 0 ? n : n[..plus];
            }
            return name;
        }
    }
}
