using Quor.Engine.Objects;

/// <summary>
/// The closed table of the step classes that level data may name: each step class name with the way to add the step
/// to a scene object and to make its record. A name outside the table makes nothing.
/// </summary>
public static class ActionCatalogue
{
    private sealed record Entry(Func<SceneObject, AbstractAction> AddStep, Func<AbstractAction.AbstractActionData> NewRecord);

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal)
    {
        ["ActionsGroup"] = new(o => o.Add<ActionsGroup>(), () => new ActionsGroup.ActionsGroupData()),
        ["AnimationAction"] = new(o => o.Add<AnimationAction>(), () => new AnimationAction.AnimationActionData()),
        ["DisplayEffectAction"] = new(o => o.Add<DisplayEffectAction>(), () => new DisplayEffectAction.DisplayEffectActionData()),
        ["FindTileAction"] = new(o => o.Add<FindTileAction>(), () => new FindTileAction.FindTileActionData()),
        ["FindMultiTilesAction"] = new(o => o.Add<FindMultiTilesAction>(), () => new FindMultiTilesAction.FindMultiTilesActionData()),
        ["CollectTileAction"] = new(o => o.Add<CollectTileAction>(), () => new CollectTileAction.CollectTileActionData()),
        ["SelectBoardPieceAction"] = new(o => o.Add<SelectBoardPieceAction>(), () => new SelectBoardPieceAction.SelectBoardPieceActionData()),
        ["SelectSizeOnBoardAction"] = new(o => o.Add<SelectSizeOnBoardAction>(), () => new SelectSizeOnBoardAction.SelectSizeOnBoardActionData()),
        ["LockUnlockBoardAction"] = new(o => o.Add<LockUnlockBoardAction>(), () => new LockUnlockBoardAction.LockUnlockBoardActionData()),
        ["DestroyTilesAction"] = new(o => o.Add<DestroyTilesAction>(), () => new DestroyTilesAction.DestroyTilesActionData()),
        ["SpawnTileOnBoardAction"] = new(o => o.Add<SpawnTileOnBoardAction>(), () => new SpawnTileOnBoardAction.SpawnTileOnBoardActionData()),
        ["SpawnMultiTileOnBoardAction"] = new(o => o.Add<SpawnMultiTileOnBoardAction>(), () => new SpawnMultiTileOnBoardAction.SpawnMultiTileOnBoardActionData()),
        ["ReplaceTilesAction"] = new(o => o.Add<ReplaceTilesAction>(), () => new ReplaceTilesAction.ReplaceTilesActionData()),
        ["SetCharacterOnBoardAction"] = new(o => o.Add<SetCharacterOnBoardAction>(), () => new SetCharacterOnBoardAction.SetCharacterOnBoardActionData()),
        ["MoveCharacterAction"] = new(o => o.Add<MoveCharacterAction>(), () => new MoveCharacterAction.MoveCharacterActionData()),
        ["LookAtCharacterToBoardPieceAction"] = new(o => o.Add<LookAtCharacterToBoardPieceAction>(), () => new LookAtCharacterToBoardPieceAction.LookAtCharacterToBoardPieceActionData()),
        ["ChangeStateAction"] = new(o => o.Add<ChangeStateAction>(), () => new ChangeStateAction.ChangeStateActionData()),
        ["WaitForBoardEventAction"] = new(o => o.Add<WaitForBoardEventAction>(), () => new WaitForBoardEventAction.WaitForBoardEventActionData()),
        ["ManageInternalVarAction"] = new(o => o.Add<ManageInternalVarAction>(), () => new ManageInternalVarAction.ManageInternalVarActionData()),
        ["MatchesListenerAction"] = new(o => o.Add<MatchesListenerAction>(), () => new MatchesListenerAction.MatchesListenerActionData()),
        ["IncrementValueTileAction"] = new(o => o.Add<IncrementValueTileAction>(), () => new IncrementValueTileAction.IncrementValueTileActionData()),
        ["DestroyCharacterAction"] = new(o => o.Add<DestroyCharacterAction>(), () => new DestroyCharacterAction.DestroyCharacterActionData()),
    };

    /// <summary>Adds a step class to the table (tests add their probe steps).</summary>
    internal static void Register<TStep>(Func<AbstractAction.AbstractActionData> newRecord) where TStep : AbstractAction, new() =>
        entries[typeof(TStep).Name] = new Entry(o => o.Add<TStep>(), newRecord);

    public static bool Contains(string stepClass) => entries.ContainsKey(stepClass);

    /// <summary>A new step of the named class on a new child object of <paramref name="parent"/>, or null.</summary>
    public static AbstractAction? CreateStep(string stepClass, Transform parent)
    {
        if (!entries.TryGetValue(stepClass, out var entry)) return null;
        var obj = new SceneObject(stepClass, parent);
        return entry.AddStep(obj);
    }

    /// <summary>A new record of the class named "Step+StepData", or null with the reason.</summary>
    public static AbstractAction.AbstractActionData? CreateRecord(string recordClass, out string? failure)
    {
        failure = null;
        var plus = recordClass.IndexOf('+');
        var step = plus < 0 ? recordClass : recordClass[..plus];
        if (plus < 0 || recordClass[(plus + 1)..] != step + "Data" || !entries.TryGetValue(step, out var entry))
        {
            failure = "no step record of that name";
            return null;
        }
        return entry.NewRecord();
    }

    /// <summary>The stored class name of a record: its step class, a '+', and its own name.</summary>
    public static string RecordClassName(AbstractAction.AbstractActionData record)
    {
        var type = record.GetType();
        return type.DeclaringType is { } step ? step.Name + "+" + type.Name : type.Name;
    }

    /// <summary>The step class of a record: its stored class name up to the '+'.</summary>
    public static string StepClassName(AbstractAction.AbstractActionData record)
    {
        var name = RecordClassName(record);
        var plus = name.IndexOf('+');
        return plus < 0 ? name : name[..plus];
    }
}
