using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;

namespace QuorCasual.UI;

/// <summary>What the map hands to the missions pop-up: the missions to list and those whose entries must not animate in by themselves.</summary>
public sealed class MissionsPopupInfo
{
    public List<AbstractMission> missionsData = new();
    public List<string>? entryAnimDisabledMissionIds;
}

/// <summary>The motivator's path across the screen; the value's name is the animator trigger.</summary>
public enum WindowMotivatorsEnum { LeftToLeft = 0, LeftToRight = 1, RightToRight = 2, RightToLeft = 3, EventComplete = 4, LeftToRight_LevelUp = 5 }
