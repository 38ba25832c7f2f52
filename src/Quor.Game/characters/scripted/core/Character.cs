/*
 * Puts a scripted character together and drives its steps through a level. Character.InitComponent
 * finds or creates the model and the CharacterActions child, then initialises the action list
 * before the animator. The list waits for the level-loaded event and for the animator's renderer,
 * then goes round: NextAction picks a step, a routine waits until it may run, Enter subscribes and
 * enters it, and HandleOnFinishAction leaves it and calls NextAction again. InitController must
 * run before the level-loaded event, or the list misses its start. A win or loss sets gameEnded,
 * and a later update destroys the list's scene object.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Input;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The root of a scripted character beside the board: it builds its animated model and its action list from the
/// level's character template.
/// </summary>
public class Character : Component
{
    public string characterName = "";
    public string animatorPrefabName = "";
    public bool inited;
    public CharacterAnimator? animController;
    public CharacterActions? actionsController;

    /// <summary>
    /// Keeps the component it finds and searches the children again only when the kept one is
    /// missing or no longer alive.
    /// </summary>
    public CharacterAnimator? Animator => animController.IsAlive() ? animController : animController = GetInChildren<CharacterAnimator>(true);
    public CharacterActions? Actions => actionsController.IsAlive() ? actionsController : actionsController = GetInChildren<CharacterActions>(true);

    /// <summary>The world layout's entry: the template's model and its action list as one JSON text.</summary>
    public void InitComponent(CharacterTemplate template)
    {
        // Rebuilds actionsSerialized from the template's actions records, so those must be filled
        // beforehand; a template fresh from Parse needs DeserializeContent first, or its stored
        // steps are cleared here.
        template.SerializeContent();
        InitComponent(template.model ?? "", DocumentWriter.Write(template.actionsSerialized, indented: false));
    }

    public void InitComponent(string modelName, string actionsJson)
    {
        if (inited) return;
        // Set before any work, so a second call does nothing even if the first one returned early
        // on the next check.
        inited = true;
        var animator = GetInChildren<CharacterAnimator>(true);
        // With neither a model name nor an animator among the children, the action list is not
        // built either.
        if (string.IsNullOrEmpty(modelName) && animator == null) return;
        var prefix = string.IsNullOrEmpty(animatorPrefabName) ? SceneObject.Name : animatorPrefabName;
        if (animator == null)
        {
            var model = ResourceLibrary.Instantiate(modelName, Transform);
            // A missing model is only logged. The action list is still created below, but it does
            // not start its steps while there is no animator.
            if (model == null) Debug.LogError("[Character] No character model \"" + modelName + "\" among the built-in resources");
            else
            {
                model.Name = prefix + "_Animator";
                model.Transform.LocalPosition = Vector3.Zero;
                model.Transform.LocalRotation = Quaternion.Identity;
                animator = model.Get<CharacterAnimator>() ?? model.GetInChildren<CharacterAnimator>(true);
            }
        }
        animController = animator;
        var actions = GetInChildren<CharacterActions>(true);
        // An empty JSON list is still a non-empty text, so a character without steps gets its
        // actions object too.
        if (!string.IsNullOrEmpty(actionsJson) || actions != null)
        {
            if (actions == null)
            {
                var obj = new SceneObject(prefix + "_Actions", Transform);
                obj.Transform.LocalPosition = Vector3.Zero;
                actions = obj.Add<CharacterActions>();
                // The JSON is read only into a newly made component; one already among the
                // children keeps its own steps.
                actions.Deserialize(actionsJson);
            }
            actionsController = actions;
            actions.InitController(this);
        }
        animator?.InitController(this);
    }

    /// <summary>Runs <paramref name="action"/> once, in the first frame in which the animator's first layer is in the named state.</summary>
    public void DoWhenAnimatorState(string stateName, Action? action) => StartRoutine(WaitForAnimatorState(stateName, action));

    private IEnumerator WaitForAnimatorState(string stateName, Action? action)
    {
        while (Animator?.MyAnimator is not { } animator || !animator.GetCurrentStateInfo(0).IsName(stateName)) yield return null;
        action?.Invoke();
    }

    /// <summary>Removes the character from the scene.</summary>
    public void ForceDestruction()
    {
        if (this.IsAlive()) World.Current.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        // Uses the fields, not the properties, so that no new search of the children starts during
        // destruction.
        if (animController.IsAlive()) animController.DestroyController();
        if (actionsController.IsAlive()) actionsController.DestroyController();
    }
}

/// <summary>The common base of a scripted character's two parts, its action list and its animator.</summary>
public abstract class CharacterController : Component
{
    public Character? character;

    /// <summary>
    /// Falls back to a search of the parents, so a controller finds its character even when
    /// InitController was given null.
    /// </summary>
    public Character? MyCharacter => character.IsAlive() ? character : character = GetInParent<Character>(true);

    public virtual void InitController(Character? owner)
    {
        // A null owner keeps the character already known.
        if (owner != null) character = owner;
    }

    public virtual void DestroyController() { }
}

/// <summary>
/// A scripted character's action list: its steps run one after another in a loop from the level's load until
/// the level is won or lost, sharing the character's temporal data.
/// </summary>
public class CharacterActions : CharacterController
{
    public const string RECEIVE_HIT_STATE = "ReceiveHit";

    public List<AbstractAction> actions = new();
    public Dictionary<string, object?> LogicData = new(StringComparer.Ordinal);
    public bool isChangeStateLock;
    public int currentActionIndex = -1;
    /// <summary>
    /// Number of completed passes; it is 0 during the first one and is compared with each step's
    /// executeAfterLoops.
    /// </summary>
    public int executedLoops;
    public bool initAndReady;
    public bool gameEnded;
    private bool subscribed;
    private bool levelLoadSubscribed;
    /// <summary>
    /// Steps skipped since one last passed the key and loop checks or a jump was made; NextAction
    /// uses it to notice a full pass without a runnable step.
    /// </summary>
    private int skipsInARow;
    private readonly EntryBudget budget = new();

    public AbstractAction? CurrentAction =>
        currentActionIndex >= 0 && currentActionIndex < actions.Count ? actions[currentActionIndex] : null;

    public string CharacterName => MyCharacter?.characterName ?? "";

    /// <summary>Builds the steps from the stored action list: one step per key of each object of the array.</summary>
    public void Deserialize(string? json)
    {
        object? tree;
        // Text that cannot be parsed leaves the present steps in place, as does a JSON null. A
        // readable text of the wrong shape leaves the list empty, because the list is replaced
        // before that check.
        if (!JsonTree.TryParse(json, out tree, out var error))
        {
            Debug.LogError("[CharacterActions] The action list of " + SceneObject.Name + " cannot be read: " + error);
            return;
        }
        if (tree == null) return;
        actions = new List<AbstractAction>();
        var entries = RecordValues.Objects(tree);
        if (entries == null)
        {
            Debug.LogError("[CharacterActions] The action list of " + SceneObject.Name + " is not a list of objects");
            return;
        }
        foreach (var entry in entries)
            foreach (var (stepClass, value) in entry)
            {
                var step = ActionCatalogue.CreateStep(stepClass, Transform);
                if (step == null)
                {
                    Debug.LogError("[CharacterActions] The step class '" + stepClass + "' is not known; the step is left out");
                    continue;
                }
                step.Deserialize(value);
                actions.Add(step);
            }
    }

    public string Serialize()
    {
        var list = new List<object?>();
        // Each step writes an object keyed by its class name, such as "ActionsGroup", which
        // Deserialize uses to create the step again.
        foreach (var step in actions) list.Add(step.Serialize());
        var text = DocumentWriter.Write(list, indented: false);
        Debug.Log("---     CUSTOM     ---------------------------------------------------------");
        Debug.Log(text);
        Debug.Log(new string('-', 76));
        return text;
    }

    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        // The flag prevents double subscription when InitController is called again.
        if (!subscribed)
        {
            Match3Logic.OnWinGame += HandleOnGameEnded;
            Match3Logic.OnLoseGame += HandleOnGameEnded;
            subscribed = true;
        }
        // Replaced before the steps are initialised, so whatever they store while doing so is
        // kept.
        LogicData = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var step in actions.ToArray()) step.InitComponent();
        // Has a flag of its own because this subscription ends with the first level load, while
        // the win and loss ones last until Unsubscribe.
        if (!levelLoadSubscribed)
        {
            Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
            levelLoadSubscribed = true;
        }
    }

    public override void DestroyController()
    {
        // Static events would otherwise keep calling this object. The flags make a second call
        // harmless, which matters because OnDestroy unsubscribes too.
        Unsubscribe();
        foreach (var step in actions.ToArray())
            if (step.IsAlive()) step.DestroyComponent();
        StopAllRoutines();
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            Match3Logic.OnWinGame -= HandleOnGameEnded;
            Match3Logic.OnLoseGame -= HandleOnGameEnded;
            subscribed = false;
        }
        if (levelLoadSubscribed)
        {
            Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
            levelLoadSubscribed = false;
        }
    }

    /// <summary>
    /// Only marks the end: Enter starts no further step from now on, and OnUpdate does the removal.
    /// </summary>
    private void HandleOnGameEnded() => gameEnded = true;

    private void HandleOnLevelLoaded()
    {
        if (levelLoadSubscribed)
        {
            Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
            levelLoadSubscribed = false;
        }
        initAndReady = true;
        if (this.IsAlive()) StartRoutine(NextActionWhenRendererIsReady());
    }

    private IEnumerator NextActionWhenRendererIsReady()
    {
        while (MyCharacter?.Animator is not { wasRendererInitializated: true }) yield return null;
        NextAction();
    }

    /// <summary>
    /// Moves to the next step by the key and loop rules. A pass in which every step is skipped goes on to the next
    /// pass while a step waits for a later pass whose key allows it; otherwise nothing could ever run (no step runs
    /// to set a key) and the list stays idle instead of skipping for ever.
    /// </summary>
    public void NextAction()
    {
        currentActionIndex++;
        if (currentActionIndex >= actions.Count)
        {
            // The first call goes from -1 to 0 without counting a pass; wrapping past the last
            // step counts one.
            currentActionIndex = 0;
            executedLoops++;
        }
        var step = CurrentAction;
        // Only an empty list gets here, and HandleOnFinishAction then returns because there is no
        // current step.
        if (step == null)
        {
            HandleOnFinishAction();
            return;
        }
        if (!string.IsNullOrEmpty(step.data.executeOnKey) && !GetTemporalData(step.data.executeOnKey, false)
            || step.data.executeAfterLoops >= 0 && executedLoops < step.data.executeAfterLoops)
        {
            // With three steps, skips one to three pass and the fourth triggers the check, by
            // which time each step has been tried once.
            if (++skipsInARow > actions.Count)
            {
                if (!AnyStepWaitsForALaterPass())
                {
                    Debug.LogWarning("[CharacterActions] Every step of " + CharacterName + " was skipped in a full pass; the list stops");
                    return;
                }
                // Starts a new count that already includes the present skip.
                skipsInARow = 1;
            }
            // Skipping uses the finish path, so the step gets OnExit without having been entered
            // and destroyAfterExecute removes it.
            HandleOnFinishAction();
            return;
        }
        skipsInARow = 0;
        // A step that is not initiated is neither started nor skipped; the index stays on it.
        if (step.IsInitiated) StartRoutine(ExecuteNextAction());
    }

    /// <summary>Whether a step skipped only because its pass has not come yet will run in a later pass.</summary>
    private bool AnyStepWaitsForALaterPass() => actions.Exists(a =>
        a.data.executeAfterLoops > executedLoops && (string.IsNullOrEmpty(a.data.executeOnKey) || GetTemporalData(a.data.executeOnKey, false)));

    private IEnumerator ExecuteNextAction()
    {
        var step = CurrentAction;
        if (budget.MustWait(actions.Count)) yield return null;
        while (step != null && step == CurrentAction && !step.CanExecute) yield return null;
        // A jump may have changed the current step during the wait; this routine then leaves the
        // entry to the one started for the new step.
        if (step == null || step != CurrentAction) yield break;
        if (step.data.enterAfterDelay > 0f && HalvaneUtils.Instance is { } utils) utils.DoAfterSeconds(step.data.enterAfterDelay, Enter);
        else Enter();
    }

    private void Enter()
    {
        // Checked again here because a delayed call can arrive after the object is gone or the
        // game has ended.
        if (!this.IsAlive() || gameEnded || CurrentAction is not { } step) return;
        step.OnFinishAction -= HandleOnFinishAction;
        // Subscribed before OnEnter so that a step finishing inside OnEnter is noticed; the
        // removal above keeps it to one subscription.
        step.OnFinishAction += HandleOnFinishAction;
        step.OnEnter();
    }

    public void HandleOnFinishAction()
    {
        if (!this.IsAlive() || CurrentAction is not { } step) return;
        step.OnExit();
        step.OnFinishAction -= HandleOnFinishAction;
        if (step.data.destroyAfterExecute)
        {
            step.DestroyComponent();
            actions.Remove(step);
            // Makes up for the removed entry: with step 0 removed the index becomes -1, and
            // NextAction moves it to 0, the step that followed.
            currentActionIndex--;
        }
        if (actions.Count == 0) return;
        NextAction();
    }

    /// <summary>Jumps to the step named <paramref name="stateName"/>; the last of several of that name ends current.</summary>
    public void ChangeState(string stateName)
    {
        foreach (var named in actions.Where(a => a.data.actionName == stateName).ToList())
        {
            // A jump needs a current step to leave, so nothing happens before the list has
            // started.
            if (CurrentAction is not { } current) return;
            current.OnExit();
            current.OnFinishAction -= HandleOnFinishAction;
            current.ForcedStateExit();
            var removedAt = -1;
            if (current.data.destroyAfterExecute)
            {
                removedAt = actions.IndexOf(current);
                current.DestroyComponent();
                actions.Remove(current);
            }
            // A step removed on the way out leaves the one after it to come next; a kept step is entered again.
            var position = current == named && removedAt >= 0 ? removedAt : actions.IndexOf(named);
            if (position < 0) continue;
            skipsInARow = 0;
            // NextAction increments first, so a target at 2 needs 1 here. It still applies the key
            // and loop rules, so the forced entry below may go to a later step than the named one.
            currentActionIndex = position - 1;
            NextAction();
            CurrentAction?.ForcedStateEnter();
        }
    }

    protected override void OnUpdate()
    {
        if (!initAndReady) return;
        if (gameEnded)
        {
            World.Current.Destroy(SceneObject);
            return;
        }
        if (QuorCasual.DevTools.DevToolsRunner.IsDevelopmentRun && InputSystem.Current.GetKeyUp(Key.P)) ChangeState(RECEIVE_HIT_STATE);
        // Steps are updated only while they may run, and a group hands the call on to its current
        // child.
        if (CurrentAction is { CanExecute: true } step) step.OnUpdate();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        foreach (var step in actions.ToArray())
            if (step.IsAlive() && step.IsInitiated) step.DestroyComponent();
    }

    // ---- Temporal data ----

    public void SetTemporalData(string key, object? value) => LogicData[key] = value;

    /// <summary>
    /// Gives null both for a missing key and for a stored null; the overloads with a fallback
    /// return the fallback in both cases.
    /// </summary>
    public object? GetTemporalData(string key) => LogicData.TryGetValue(key, out var v) ? v : null;

    public bool GetTemporalData(string key, bool fallback) => Typed(key, fallback);

    public Vector2 GetTemporalData(string key, Vector2 fallback) => Typed(key, fallback);

    public object? GetTemporalData(string key, object? fallback) => LogicData.TryGetValue(key, out var v) && v != null ? v : fallback;

    private T Typed<T>(string key, T fallback)
    {
        if (!LogicData.TryGetValue(key, out var v) || v == null) return fallback;
        // A value of another type is not converted: an int 1 read as bool is logged as an error
        // and gives the fallback.
        if (v is T t) return t;
        Debug.LogError("[CharacterActions] The temporal data \"" + key + "\" of " + CharacterName + " is not a " + typeof(T).Name);
        return fallback;
    }
}
