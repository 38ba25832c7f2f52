/*
 * Builds a current save record from a parsed 1.1 document in one pass. Upgrade runs LoadData,
 * where the areas shared with the current layout take the new record directly, while the 1.1 items
 * and missions are first read into an intermediate record. UpdateItems and UpdateMissions then
 * convert that intermediate data, so they have to run after both reads. Problems met on the way
 * collect in the intermediate record's reading, which Reading exposes and which is final only once
 * Upgrade has returned.
 */
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using QuorCasual.AppManager;
using SaveGame.Slots;
using SaveGame.Slots.V_1_1;
using Dict = System.Collections.Generic.IDictionary<string, object?>;
using OldAreas = SaveGame.Areas.V_1_1;

namespace SaveGame;

/// <summary>
/// Migrates a document of layout 1.1 into a new current root record: currencies, user, health, inbox,
/// tutorials, store and planet progression are read with the current areas; the items are read with the 1.1
/// areas and the power-ups put under their save names; the per-chapter mission records become one record per
/// character and one per mission. Writes no file. One instance serves one call.
/// </summary>
public sealed class Version_1_1
{
    /// <summary>
    /// Upgrade hands out this very object, not a copy, and the steps append to its lists, so a
    /// second call would add its power-ups and missions to the first result.
    /// </summary>
    private readonly QuorSlot slot = new();
    private readonly QuorSlot_V_1_1 slotV11 = new();
    private OldAreas.Items items = null!;
    private OldAreas.Missions missions = null!;

    /// <summary>What could not be read or carried over (empty when everything was).</summary>
    public OldLayoutReading Reading => slotV11.reading;

    public QuorSlot Upgrade(Dict dictSlot)
    {
        LoadData(dictSlot);
        return slot;
    }

    private void LoadData(Dict dictSlot)
    {
        // Any link of this chain may be null; health then falls back to PINNED_LIVES and a
        // regeneration time of 0 seconds.
        var settings = SaveGameServices.Manager?.configuration?.settings;
        _ = new SaveGame.Areas.Currency(slot, dictSlot);
        _ = new SaveGame.Areas.User(slot, dictSlot);
        _ = new SaveGame.Areas.Health(slot, dictSlot, settings?.MaxLives ?? SaveGame.Areas.Health.PINNED_LIVES, settings?.RegenerationTimeInSeconds ?? 0);
        _ = new SaveGame.Areas.Inbox(slot, dictSlot);
        _ = new SaveGame.Areas.Tutorials(slot, dictSlot);
        _ = new SaveGame.Areas.Store(slot, dictSlot);
        _ = new SaveGame.Areas.PlanetProgression(slot, dictSlot);
        items = new OldAreas.Items(slotV11, dictSlot);
        missions = new OldAreas.Missions(slotV11, dictSlot);
        UpdateItems();
        UpdateMissions();
    }

    private void UpdateItems()
    {
        var controller = QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController : null;
        foreach (var powerUp in items.slot.items.powerUps)
        {
            // A null name stays null. Otherwise the controller's save name is used, or the old
            // name when there is no controller or it returns null.
            var name = powerUp.name == null ? null : controller?.GetPowerUpSaveGameName(powerUp.name) ?? powerUp.name;
            var found = GetPowerUpSlot(name);
            // Two old names can map to one save name, so quantities are joined: entries of 2 and 3
            // under the same name end as one entry of 5.
            if (found != null) found.quantity = Counts.Add(found.quantity, powerUp.quantity, "power-up " + name);
            else slot.items.powerUps.Add(new Slots.PowerUpsSlot(name, powerUp.quantity));
        }
        // Consumables keep their names and are appended one for one, without the renaming and
        // joining done for power-ups.
        foreach (var consumible in slotV11.items.consumibles)
            slot.items.consumibles.Add(new Slots.PowerUpsSlot(consumible.name, consumible.quantity));
        foreach (var (chapter, count) in slotV11.items.keys) slot.items.keys[chapter] = count;
    }

    /// <summary>
    /// Exact, case-sensitive match that returns the first hit; a null name finds an entry whose
    /// name is null, so unnamed power-ups are joined too.
    /// </summary>
    private Slots.PowerUpsSlot? GetPowerUpSlot(string? powerUpName) => slot.items.powerUps.Find(p => p.name == powerUpName);

    private void UpdateMissions()
    {
        // The save game is read before the missions manager loads the missions document at start-up.
        if (MissionConfigurationDAO.missionConfiguration == null) MissionConfigurationDAO.LoadMissions();
        var old = missions.slot.missions;
        foreach (var character in old.charactersMissions)
        {
            if (character == null) continue;
            var converted = ConvertOldCharacterMissionToNewCharacterMission(character);
            // A character that cannot be converted is noted only if it holds at least one non-null
            // chapter; without one there is no progress to lose, so it is dropped silently.
            if (converted != null) slot.missions.characters.Add(converted);
            else if (character.chapters.Exists(c => c != null))
                Reading.Note(nameof(Version_1_1), "the mission progress of \"" + character.characterName + "\" matches no configured character and is not carried over");
        }
    }

    /// <summary>
    /// Returns the new character record and, as a side effect, adds the records of its missions to
    /// the new root record. On null nothing has been added, because both early returns come before
    /// the loop.
    /// </summary>
    private CharacterMissionSaveGame? ConvertOldCharacterMissionToNewCharacterMission(CharacterMissionSlot oldCharacterMission)
    {
        // Only the first chapter identifies the character and supplies the active and album flags
        // below.
        var chapter = oldCharacterMission.chapters.Count > 0 ? oldCharacterMission.chapters[0] : null;
        if (chapter == null) return null;
        var configured = MissionConfigurationDAO.GetCharacterMissionByChapterNameAndCharacterName(chapter.chapterName, oldCharacterMission.characterName);
        if (string.IsNullOrEmpty(configured?.characterId)) return null;
        var old = slotV11.missions;
        // Summed as a long so that many rewards cannot wrap around; the total is cut to the int
        // range when the character record is built.
        var xp = 0L;
        foreach (var mission in MissionConfigurationDAO.GetMissionsForCharacterId(configured.characterId))
        {
            if (mission == null) continue;
            var progress = old.characterMissionsAnimationProgress.Find(p => p != null && p.animatedButtonMissionId == mission.id);
            var shown = progress?.hasShownInitialAppear ?? false;
            // -1 marks a mission without an animation record, which keeps it apart from a recorded
            // progress of 0.
            var percentage = progress?.actualPercentageProgress ?? -1f;
            var active = old.processedActiveMissionIds?.Contains(mission.id) == true;
            var completed = old.processedCompletedMissionIds?.Contains(mission.id) == true;
            var collected = old.collectedMissionIds?.Contains(mission.id) == true;
            // A mission the old save never touched gets no record. A recorded percentage of 0 is
            // enough to pass, and so is a completed mission without a percentage, which is then
            // stored with -1.
            if (percentage < 0 && !shown && !active && !completed && !collected) continue;
            // Counted before the type is looked at, so a collected mission whose type gets no
            // record below still adds its experience.
            if (collected) xp += mission.XPObtained;
            AbstractMissionSaveGame record;
            switch (mission.GetMissionType())
            {
                case MissionType.COLLECT_TILES:
                    var tiles = new MissionCollectTilesSaveGame(mission.id);
                    var entry = old.missionsTilesCollected.Find(t => t != null && t.missionId == mission.id);
                    if (entry != null)
                    {
                        // A null old list converts to null, and the fallback then keeps the empty
                        // list the new record was created with.
                        tiles.previousTileTypesCollected = ConvertOldCollectTileSlotListToNewTileSlotList(entry.previousTilesCollected) ?? tiles.previousTileTypesCollected;
                        tiles.tileTypesCollected = ConvertOldCollectTileSlotListToNewTileSlotList(entry.tilesCollected) ?? tiles.tileTypesCollected;
                    }
                    record = tiles;
                    break;
                case MissionType.PROGRESS:
                    record = new MissionProgressionSaveGame(mission.id);
                    break;
                default:
                    // This continues the mission loop, not just the switch, so other mission types
                    // leave no record and the common fields below are set only on a created one.
                    continue;
            }
            record.appearedInMissionsPopup = shown;
            record.previousPercentage = percentage;
            record.processedActivation = active;
            record.processedCompletion = completed;
            record.isCollected = collected;
            slot.missions.missions.Add(record);
        }
        // Experience is clamped to 0 through int.MaxValue: a sum of 3,000,000,000 is stored as
        // 2,147,483,647.
        return new CharacterMissionSaveGame(configured.characterId)
        {
            accumulatedXp = (int)Math.Clamp(xp, 0, int.MaxValue),
            isActive = oldCharacterMission.activeChapters.Contains(chapter.chapterName ?? ""),
            showedUnlockedInAlbum = chapter.wasUnlockedInAlbum,
            showedLockedInAlbum = chapter.wasLockedInAlbum,
        };
    }

    /// <summary>
    /// Null in gives null out, which lets the caller tell an absent list from an empty one; null
    /// elements are dropped and the order is kept.
    /// </summary>
    private static List<CollectTileSlotV2>? ConvertOldCollectTileSlotListToNewTileSlotList(List<CollectTileSlot?>? oldCollectTileSlotList)
    {
        if (oldCollectTileSlotList == null) return null;
        var list = new List<CollectTileSlotV2>();
        foreach (var tile in oldCollectTileSlotList)
            if (tile != null) list.Add(ConvertOldCollectTileSlotToNewTileSlot(tile));
        return list;
    }

    private static CollectTileSlotV2 ConvertOldCollectTileSlotToNewTileSlot(CollectTileSlot oldCollectTileSlot) =>
        new(oldCollectTileSlot.tileType, oldCollectTileSlot.color, oldCollectTileSlot.count);
}
