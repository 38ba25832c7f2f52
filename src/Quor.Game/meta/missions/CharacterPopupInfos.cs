using System.Collections;
using Core.Json.Missions;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.MekkanBay;
using QuorCasual.Missions.View;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Missions.View;

/// <summary>What the character progress pop-up shows of a collected mission and its character.</summary>
public sealed class CharacterProgressPopupInfo
{
    public string missionId = "";
    public int characterLevel;
    public string characterBio = "";
    public int currentXP;
    public int rewardXP;
    public int targetXP;
    public int nextTargetXP;
    public bool isLastLevel;
    public string characterName = "";
    public string characterKey = "";
    public string chapterName = "";
    public bool levelUp;
    public string characterPrefabBundle = "";
    public string characterPrefabName = "";
    public List<MissionReward> rewards = new();
}

/// <summary>What the character dialogue pop-up plays: the dialogue lines and the voice-over key after them.</summary>
public sealed class CharacterDialoguePopupInfo
{
    public string audioVOKey = "";
    public List<MissionDialogConfig> dialogs = new();
}
