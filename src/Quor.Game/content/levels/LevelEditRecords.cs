namespace Core.Json.Levels;

/// <summary>
/// A level of the catalogue paired with an editable copy, so an editing screen can tell whether the copy changed
/// and show a title for it. <see cref="Dirty"/> needs both the common test and the kind's own test to hold.
/// </summary>
public abstract class LevelAbstractInfo
{
    public AbstractLevel? originalLevel;
    public AbstractLevel? currentLevel;

    public bool Dirty => CheckCommomDirty() && CheckDirty();

    /// <summary>Whether the records differ in progress flag, position, difficulty, layout or description.</summary>
    public bool CheckCommomDirty()
    {
        if (originalLevel == null || currentLevel == null) return false;
        return originalLevel.inProgress != currentLevel.inProgress
            || originalLevel.index != currentLevel.index
            || originalLevel.difficulty != currentLevel.difficulty
            || !string.Equals(originalLevel.layoutPrefab, currentLevel.layoutPrefab, StringComparison.Ordinal)
            || !string.Equals(originalLevel.description, currentLevel.description, StringComparison.Ordinal);
    }

    public abstract bool CheckDirty();

    /// <summary>"Level N: description", or "Old level N - Current Level M: description" once the copy moved.</summary>
    public string GetName(int numberToStart)
    {
        var current = currentLevel!;
        var original = originalLevel ?? current;
        if (original.index == current.index) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}: {1}", numberToStart + current.index + 1, current.description);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Old level {0} - Current Level {1}: {2}", numberToStart + original.index + 1, numberToStart + current.index + 1, current.description);
    }

    /// <summary>Rewrites every board's scripted-character texts from its character templates, in order.</summary>
    public void UpdateCharacters()
    {
        if (currentLevel?.puzzle == null) return;
        foreach (var board in currentLevel.puzzle)
        {
            board.charactersV2.Clear();
            foreach (var template in board.charactersTemplate)
            {
                template.SerializeContent();
                board.charactersV2.Add(template.ToJson());
            }
        }
    }

    /// <summary>A copy of the level that owns its own boards, so editing the copy leaves the original as it was.</summary>
    protected static AbstractLevel CloneLevel(AbstractLevel level)
    {
        var copy = (AbstractLevel)level.Clone();
        if (level.puzzle != null)
            copy.puzzle = level.puzzle.Select(board =>
            {
                var b = board.Clone();
                b.charactersV2 = new List<string>(board.charactersV2);
                b.charactersTemplate = new List<CharacterTemplate>(board.charactersTemplate);
                return b;
            }).ToList();
        return copy;
    }
}

/// <summary>A planet level and its copy; the kind's own test is the gate flag.</summary>
public sealed class LevelPlanetInfo : LevelAbstractInfo
{
    public LevelPlanetInfo(AbstractLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        originalLevel = level as PlanetLevel;
        currentLevel = CloneLevel(level) as PlanetLevel;
    }

    public override bool CheckDirty() =>
        originalLevel is PlanetLevel original && currentLevel is PlanetLevel current && original.isBlocked != current.isBlocked;
}

/// <summary>An event level and its copy; the kind's own test is the checkpoint flag.</summary>
public sealed class LevelEventInfo : LevelAbstractInfo
{
    public LevelEventInfo(AbstractLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        originalLevel = level as EventLevel;
        currentLevel = CloneLevel(level) as EventLevel;
    }

    public override bool CheckDirty() =>
        originalLevel is EventLevel original && currentLevel is EventLevel current && original.isCheckpoint != current.isCheckpoint;
}
