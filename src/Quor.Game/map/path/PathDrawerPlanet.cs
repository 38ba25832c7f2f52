/*
 * Turns the numbered nodes of a planet chapter into level buttons and decides which one becomes
 * active. InitPath first makes sure the save holds the chapter's core memory entry, then the base
 * path setup calls InitAbstractButton for each node, ConfigureNodes, and SetCurrentLevelAsActive,
 * in that order. The gate and level lists are filtered anew from the shared levelsButtons on each
 * read, so they follow a redraw and keep path order.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Maps.Bases;

/// <summary>The path of a planet map: plain, one-tier and gate nodes; gates are configured first, since the plain nodes' hiding reads them.</summary>
public sealed class PathDrawerPlanet : AbstractPathDrawer
{
    public ObjectTemplate? coreMemoryBase;
    public ObjectTemplate? coreMemoryOneTierBase;
    public ObjectTemplate? heroicMemoryBase;

    public override void InitPath()
    {
        // Must come before the base call, which reads the chapter's progress to pick the next
        // level; an existing entry is left untouched.
        if (QuorMemoryCard.Current?.planetProgression is { } progression && !progression.ExistProgression(ChapterName, QuorManager.CORE_MEMORY_KEY))
        {
            progression.AddProgression(ChapterName, QuorManager.CORE_MEMORY_KEY);
            progression.LockProgression(ChapterName, QuorManager.CORE_MEMORY_KEY, false);
        }
        base.InitPath();
    }

    public override AbstractLevelButton InitAbstractButton(SceneObject node)
    {
        // Removed at once, not queued, so the node carries no earlier button when the new one is
        // added.
        foreach (var old in node.GetAll<AbstractLevelButton>()) Quor.Engine.Loop.World.Current.DestroyImmediate(old);
        // Node "1" gives index 0; a name that is no number gives -1 and takes the plain branch
        // below.
        var index = (int.TryParse(node.Name, out var n) ? n : 0) - 1;
        var levels = Manager?.gameLevels;
        var count = levels != null ? LevelDataController.GetCoreLevelsCount(levels, ChapterName) : 0;
        AbstractLevelButton button;
        WindowId window;
        if (levels == null || index >= count || index < 0)
        {
            button = node.Add<PlanetLevelButton>();
            button.levelbuttonRenderer = coreMemoryBase;
            window = WindowId.LevelInfoPopup;
        }
        else if (LevelDataController.IsPlanetLevelBlocked(levels, ChapterName, index))
        {
            // Tested before the one-tier case, so a blocked one-tier level still becomes a gate
            // and differs only in its popup.
            button = node.Add<HeroicLevelButton>();
            button.levelbuttonRenderer = heroicMemoryBase;
            window = LevelDataController.IsPlanetLevelOneTier(levels, ChapterName, index) ? WindowId.LevelInfoPopup_simple : WindowId.LevelInfoPopup;
        }
        else if (LevelDataController.IsPlanetLevelOneTier(levels, ChapterName, index))
        {
            button = node.Add<PlanetLevelButton>();
            button.levelbuttonRenderer = coreMemoryOneTierBase;
            window = WindowId.LevelInfoPopup_simple;
        }
        else
        {
            button = node.Add<PlanetLevelButton>();
            button.levelbuttonRenderer = coreMemoryBase;
            window = WindowId.LevelInfoPopup;
        }
        button.InitComponent(window);
        return button;
    }

    public override void ConfigureNodes()
    {
        foreach (var gate in PlanetHeroicLevels) gate.ConfigureButton();
        foreach (var level in PlanetLevels) level.ConfigureButton();
    }

    public override void SetCurrentLevelAsActive()
    {
        // ActiveCandidate also sets activeIndex, which the checks below read.
        if (ActiveCandidate() is not { } button) return;
        if (button is HeroicLevelButton gate)
        {
            // A gate is never unlocked here: with heroicNumber 10, 9 keys leave it inactive and 10
            // let it through.
            if (HeroicsKeysPurchased < gate.heroicNumber) return;
            if (activeIndex < (Progression?.GetNodeCount(ChapterName) ?? 0) && !gate.wasAlreadyCompleted) gate.IsActive = true;
            return;
        }
        // Unlocked first, because ActivateIfOpen skips a locked button.
        if (!button.IsUnlocked) button.IsUnlocked = true;
        ActivateIfOpen(button);
    }

    public List<HeroicLevelButton> PlanetHeroicLevels => levelsButtons.OfType<HeroicLevelButton>().ToList();

    public List<PlanetLevelButton> PlanetLevels => levelsButtons.OfType<PlanetLevelButton>().ToList();

    public int HeroicsKeysPurchased => Manager?.itemController?.GetKeys(ChapterName) ?? 0;

    public HeroicLevelButton? NextHeroicLevelButton => PlanetHeroicLevels.LastOrDefault(g => g.isOpened);

    public int NextHeroicLevel => NextHeroicLevelButton?.levelNumber ?? 0;

    /// <summary>
    /// Needs at least one gate; indexing an empty list throws.
    /// </summary>
    public int LastHeroicLevel => PlanetHeroicLevels[^1].levelNumber;

    /// <summary>The level index of the last gate strictly below <paramref name="levelIndex"/>; -1 when there is none.</summary>
    public int GetPreviousHeroicIndex(int levelIndex)
    {
        // Later matches overwrite earlier ones, so gates must ascend: with gates at levels 5 and
        // 10, index 9 gives 4 and index 10 gives 9.
        var found = -1;
        foreach (var gate in PlanetHeroicLevels)
            if (gate.levelNumber - 1 < levelIndex) found = gate.levelNumber - 1;
        return found;
    }
}
