using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>
/// The closed table of the configurable behaviour's step classes, by class name, and the step chains and helpers of
/// the configurable characters' templates. A template lists its steps by name in the order they run.
/// </summary>
public static class ConfigurableTemplates
{
    private static readonly Dictionary<string, Func<SceneObject, AbstractBaseBehaviourActor>> steps = new()
    {
        [nameof(SelectTargetsBaseBehaviourActor)] = o => o.Add<SelectTargetsBaseBehaviourActor>(),
        [nameof(SelectCharacterTargetsBaseBehaviourActor)] = o => o.Add<SelectCharacterTargetsBaseBehaviourActor>(),
        [nameof(RecolectTilesOfTypeBaseBehaviourActor)] = o => o.Add<RecolectTilesOfTypeBaseBehaviourActor>(),
        [nameof(MoveCharactersAroundBaseBehaviorActor)] = o => o.Add<MoveCharactersAroundBaseBehaviorActor>(),
    };

    /// <summary>The names of the step classes a template may list.</summary>
    public static IReadOnlyCollection<string> StepNames => steps.Keys;

    /// <summary>Adds the named step to the object; none (with the error logged) for a name outside the table.</summary>
    public static AbstractBaseBehaviourActor? AddStep(SceneObject on, string name)
    {
        if (steps.TryGetValue(name, out var add)) return add(on);
        Debug.LogError("[ConfigurableTemplates] AddStep: no step class \"" + name + "\"");
        return null;
    }

    /// <summary>The configurable characters' chains: step names in order, and what each template sets on its steps and helpers.</summary>
    public sealed record Chain(string[] Steps, Action<BaseBehaviour> Configure);

    public static readonly IReadOnlyDictionary<string, Chain> Chains = new Dictionary<string, Chain>
    {
        // Moves the characters marked as targets over the board one per action and opens the next dormant zone
        // each time; once the last zone is open it is switched off and sweeps the board's blockers to itself.
        ["Quill"] = new(new[]
        {
            nameof(SelectCharacterTargetsBaseBehaviourActor),
            nameof(MoveCharactersAroundBaseBehaviorActor),
            nameof(RecolectTilesOfTypeBaseBehaviourActor),
        }, behaviour =>
        {
            var move = behaviour.Get<MoveCharactersAroundBaseBehaviorActor>()!;
            move.waitForStableBoardToStart = true;
            move.moveSpeed = 6f;
            move.animCurve = Curve.EaseInOut();
            move.onCharacterMoved = BaseBehaviour.FinalLogic.ExtendBoard;
            var collect = behaviour.Get<RecolectTilesOfTypeBaseBehaviourActor>()!;
            collect.waitForStableBoardToStart = true;
            collect.isSteppedRecollection = true;
            collect.collectAnimSpeed = 9f;
            collect.toRecolectTilesData.Add(new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0));
            behaviour.SceneObject.Add<ExpandBoardBaseBehaviourHelper>();
            var rules = behaviour.SceneObject.Add<RemoveRuleFromSpawnersBaseBehaviourHelper>();
            rules.toRemoveFromSpawnersData.Add(new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0));
        }),
    };

    /// <summary>Builds the configurable behaviour of a template: its steps in order, then its own settings and helpers.</summary>
    public static BaseBehaviour Build(SceneObject root, string look)
    {
        var behaviour = root.Add<BaseBehaviour>();
        if (!Chains.TryGetValue(look, out var chain)) return behaviour;
        foreach (var name in chain.Steps) AddStep(root, name);
        behaviour.behaviourActors = root.GetAllInChildren<AbstractBaseBehaviourActor>(true);
        chain.Configure(behaviour);
        return behaviour;
    }
}
