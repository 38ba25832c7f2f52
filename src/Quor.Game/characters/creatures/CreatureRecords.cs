using Core.Json.Levels.CharactersSerializer;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

/// <summary>How the creatures read their goal entry from their board record.</summary>
public static class CreatureRecords
{
    /// <summary>Whether the goal entries grow by their expert offsets: Expert chosen and the level not restarted.</summary>
    public static bool AppliesExpertOffset()
    {
        var context = QuorCasual.blackBoard.BlackBoard.IsInstanceValid ? QuorCasual.blackBoard.BlackBoard.Instance : null;
        return context is { isRestart: false, Difficulty: QuorCasual.blackBoard.DifficultEnum.Expert };
    }

    /// <summary>
    /// The character's goal entry: a copy of the record's entry (the level data keeps its own, so a later play of the
    /// level never finds the offset already added), grown by the expert offset when it applies. An immortal
    /// character's entry drives its collect trigger, a mortal one's is its life; an entry by type shows its picture on
    /// the counter panel.
    /// </summary>
    public static DestroyTilesPair ApplyGoal(AbstractBaseBehaviour behaviour, DestroyTilesPair recordPair, CharactersRecipesOffset? offset, bool immortal)
    {
        var pair = Grown(recordPair, offset);
        var condition = behaviour.GetInParent<CharacterDestroyTilesCondition>();
        if (condition != null) condition.inmortal = immortal;
        var configurator = behaviour.uICounterPanelConfigurator ?? behaviour.Get<UICounterPanelConfigurator>();
        if (!pair.isByColor && configurator != null) configurator.uiCounterPanelData.gemIcon = pair.specificTileThumbnail;
        if (immortal)
        {
            if (behaviour.Get<CollectTilesActionController>() is { } collect) collect.tilePair = (DestroyTilesPair)pair.Clone();
        }
        else if (condition != null) condition.tilePair = pair;
        return pair;
    }

    /// <summary>
    /// A multiple-collect record's entries, each a copy grown by its own expert offset, become the goals of the
    /// character's multiple-collect trigger; a character without one (or a mortal one) keeps the template's life (logged).
    /// </summary>
    public static void ApplyGoals(AbstractBaseBehaviour behaviour, CharacterMultipleCollectSerializer record)
    {
        if (behaviour.GetInParent<CharacterDestroyTilesCondition>() is { } condition) condition.inmortal = record.isInmortal;
        if (!record.isInmortal || behaviour.Get<MultipleCollectTilesActionController>() is not { } trigger)
        {
            Debug.LogError("[CreatureRecords] " + behaviour.SceneObject.Name + " has several goals but no immortal multiple-collect trigger: the template's life stays");
            return;
        }
        trigger.tilePairs.Clear();
        // The counter panel shows the first goal: its tile's picture, or its colour's gem.
        if (record.destroyTilePairs.Count > 0 && (behaviour.uICounterPanelConfigurator ?? behaviour.Get<UICounterPanelConfigurator>()) is { } configurator)
        {
            var first = record.destroyTilePairs[0];
            var colour = first.isByColor ? BoardEngineLinks.Manager?.colorsAsset?.GetName(first.tileColor) : null;
            configurator.uiCounterPanelData.gemIcon = !first.isByColor ? first.specificTileThumbnail
                : string.IsNullOrEmpty(colour) ? configurator.uiCounterPanelData.gemIcon : QuorCasual.Art.GameArt.Get(QuorCasual.Art.GameArt.GemPath(colour));
        }
        for (var i = 0; i < record.destroyTilePairs.Count; i++)
        {
            var pair = Grown(record.destroyTilePairs[i], i < record.recipeOffsets.Count ? record.recipeOffsets[i] : null);
            pair.current = 0;
            trigger.tilePairs.Add(pair);
        }
    }

    /// <summary>A copy of a record's goal entry, grown by its expert offset when that applies.</summary>
    private static DestroyTilesPair Grown(DestroyTilesPair recordPair, CharactersRecipesOffset? offset)
    {
        var pair = (DestroyTilesPair)recordPair.Clone();
        if (offset != null && offset.mediumOffset != CharactersRecipesOffset.NOT_SET && AppliesExpertOffset()) pair.number += offset.mediumOffset;
        return pair;
    }

    /// <summary>A collect record's entry; other records leave the template's own.</summary>
    public static void ReadCollect(AbstractBaseBehaviour behaviour, AbstractCharacterSerializer jsonData)
    {
        if (jsonData is CharacterCollectSerializer collect) ApplyGoal(behaviour, collect.destroyTilePair, collect.recipeOffset, jsonData.isInmortal);
        else if (jsonData is CharacterMultipleCollectSerializer multiple) ApplyGoals(behaviour, multiple);
        else if (behaviour.GetInParent<CharacterDestroyTilesCondition>() is { } condition) condition.inmortal = jsonData.isInmortal;
    }

    /// <summary>Stops the hints with the behaviour as sender.</summary>
    public static void StopHints(AbstractBaseBehaviour behaviour, bool force) => BoardEngineLinks.Manager?.hintsController?.StopHintTiles(behaviour, force);

    /// <summary>Where a point of the world layout is seen on the board: projected by the layout's camera and taken back by the board's.</summary>
    public static System.Numerics.Vector3 LayoutToBoard(System.Numerics.Vector3 at)
    {
        var world = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Quor.Engine.Rendering.Camera>();
        if (world == null || board == null) return at;
        return board.ScreenToWorldPoint(world.WorldToScreenPoint(at)) with { Z = 0f };
    }

    /// <summary>Where a board point is seen in the world layout, at the depth of <paramref name="depthFrom"/> from the layout's camera.</summary>
    public static System.Numerics.Vector3 BoardToLayout(System.Numerics.Vector3 at, System.Numerics.Vector3 depthFrom)
    {
        var world = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Quor.Engine.Rendering.Camera>();
        if (world == null || board == null) return at;
        var screen = board.WorldToScreenPoint(at);
        screen.Z = System.Numerics.Vector3.Distance(depthFrom, world.Transform.Position);
        return world.ScreenToWorldPoint(screen) with { Z = depthFrom.Z };
    }
}
