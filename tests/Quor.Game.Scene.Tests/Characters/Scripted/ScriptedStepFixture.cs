using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>A board and scripted characters whose action lists pass through the level's template reader and writer.</summary>
public abstract class ScriptedStepFixture : BoardFixture
{
    /// <summary>A character with a model-less animator and the given stored steps ("{\"StepClass\":{...}}" each).</summary>
    protected Character Make(string name, params string[] steps) => MakeCharacter(name, steps);

    internal static Character MakeCharacter(string name, params string[] steps) => MakeCharacter<ProbeAnimator>(name, steps);

    /// <summary>A character with an animator of the given kind and the given stored steps.</summary>
    internal static Character MakeCharacter<TAnimator>(string name, params string[] steps) where TAnimator : CharacterAnimator, new()
    {
        var template = CharacterTemplate.Parse("{\"name\":\"" + name + "\",\"model\":\"\",\"position\":0,\"actionsSerialized\":[" + string.Join(",", steps) + "]}");
        template.DeserializeContent();
        var root = new SceneObject(name);
        var character = root.Add<Character>();
        character.characterName = name;
        new SceneObject("Model", root.Transform).Add<TAnimator>();
        character.InitComponent(template);
        return character;
    }

    internal static T StepOf<T>(Character character) where T : AbstractAction => character.Actions!.actions.OfType<T>().First();

    internal static Vector2 Published(Character character, string key) =>
        character.Actions!.GetTemporalData(key, new Vector2(-9f, -9f));

    /// <summary>A stored step of the class with its record's keys (a JSON object body without braces).</summary>
    internal static string Stored(string stepClass, string keys) => "{\"" + stepClass + "\":{" + keys + "}}";

    internal static string Tile(int color, int type = 0, bool byColor = true) =>
        "{\"tileType\":" + type + ",\"isByColor\":" + (byColor ? "true" : "false") + ",\"tileColor\":" + color + "}";

    protected static string Zone(int originRow, int originCol, int endRow, int endCol) =>
        "{\"rangeOriginRow\":" + originRow + ",\"rangeOriginCol\":" + originCol + ",\"rangeEndRow\":" + endRow + ",\"rangeEndCol\":" + endCol + "}";
}
