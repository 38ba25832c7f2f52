using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Quor.Game.Tests.Levels;

/// <summary>
/// A ready application manager holding a small configuration (progression values chosen to be told apart, the
/// three shipped characters) and the catalogue a test gives, written with single quotes for readability.
/// </summary>
public abstract class LevelTest : ContentTest
{
    protected const string Progression = @"'progression':{'normalSoftCoinsRewards':3,'expertSoftCoinsRewards':4,'masterSoftCoinsRewards':0,
        'normalHardCoinsRewards':5,'expertHardCoinsRewards':0,'masterHardCoinsRewards':6,
        'normalMovesOffset':1,'expertTierMovesOffset':-2,'masterTierMovesOffset':-4,'expertTierCharactersOffset':7}";

    protected const string CharactersConf = @"'characters':{'charactersInLevels':[
        {'name':'Sovri','actionType':'CharacterCollectSerializer','needSelectTarget':true},
        {'name':'KJ7','actionType':'CharacterTurnSerializer'},
        {'name':'Brontel','actionType':'CharacterMultipleCollectSerializer','isInmortal':true,'needExpandBoard':true,'needMoveAroundCharacters':true},
        {'name':'Ghost','actionType':'NoSuchSerializer'}]}";

    protected const string SettingsConf = @"'settings':{'atlasColorSettings':[{'color':1,'spriteName':'gem_red'},{'color':3,'spriteName':'gem_blue'}],
        'atlasTileSettings':[{'tile':0,'spriteName':'gem_green'},{'tile':1,'spriteName':'special_bomb'}]}";

    protected readonly QuorManager manager;

    protected LevelTest()
    {
        manager = QuorManager.Instance!;
        manager.configuration = new DataConf(Doc("{" + Progression + "," + CharactersConf + "," + SettingsConf + "}"));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
    }

    protected static Dict Tree(string json) => JsonTree.ParseObject(json.Replace('\'', '"'))!;

    /// <summary>A catalogue with one chapter holding the given level objects.</summary>
    protected static Dict OneChapter(string chapter, params string[] levels) =>
        Tree("{'version':2,'chapter':{'" + chapter + "':{'levelsSets':{},'coreMemories':[" + string.Join(",", levels) + "]}}}");

    /// <summary>A level object with every required key and the given extra keys (a leading comma not needed).</summary>
    protected static string Level(int index, string extra = "", string puzzle = "[{'characters':[]}]") =>
        "{'index':" + index + ",'inProgress':false,'description':'L" + (index + 1) + "','difficulty':1,'layoutPrefab':'Layout','puzzle':" + puzzle
        + ",'tier1':[],'tier2':[]" + (extra.Length > 0 ? "," + extra : "") + "}";

    protected Dict Install(Dict catalogue)
    {
        manager.SetGameLevels(catalogue);
        return catalogue;
    }
}
