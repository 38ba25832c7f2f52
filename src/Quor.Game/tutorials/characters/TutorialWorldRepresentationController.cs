/*
 * Finds characters under the level's world layout by name and changes how they are drawn and what
 * their counters show. HighlightCharacter either moves a character to the tutorial layer or raises
 * the camera that draws its layer, then hangs its counter under the upper canvas. DarkenCharacter
 * reads the character's present layer to tell which of the two to undo, and takes the old depth,
 * layer and parent from the dictionaries that the highlight filled, so it needs an earlier
 * highlight of the same character. The count and turn setters share the name lookup and pass their
 * values to components below the character.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>What a character lesson sets on a character's counter.</summary>
public enum CharacterActionType { NONE = 0, COLLECTTILEACTION = 1, MATCHESACTION = 2, TURNACTION = 3 }

/// <summary>
/// The level scene's service through which tutorial steps reach the characters of the world layout by name: it
/// brings a character and its counter in front of the tutorial's darkening and back, and sets its counters. A camera
/// brought forward for several characters keeps its forward depth until the last of them goes back.
/// </summary>
public sealed class TutorialWorldRepresentationController : Singleton<TutorialWorldRepresentationController>
{
    public const string LAYER_PERSPECTIVE_BACK_VFX_FRONT = "Perspective Background VFX Front";
    public const string LAYER_TUTORIALS = "TutorialsPerspectiveVFX";
    public const float CAMERA_DEPH_TUTORIALS = 55f;
    private const string LOG = "[TutorialWorldRepresentationController] character ";

    /// <summary>
    /// Kept as long as the object is alive; a destroyed or unset layout is looked up again at the
    /// next GetCharacter.
    /// </summary>
    public SceneObject? worldRepresentation;
    public Camera? tutorialCharacterCamera;
    /// <summary>
    /// Gains an entry at the end of HighlightCharacter and loses one at the end of DarkenCharacter;
    /// DarkenAllHighlightedCharacters works from it.
    /// </summary>
    public readonly List<string> highligterCharacterNames = new();
    /// <summary>
    /// The depth each raised camera had before its first highlight. An entry exists only while the
    /// camera is held forward.
    /// </summary>
    public readonly Dictionary<Camera, float> characterCameraOriginalDepthByCamera = new();
    public readonly Dictionary<UICounter, int> characterUICounterOriginalLayerByUICounter = new();
    /// <summary>
    /// A null value is a valid entry: the counter had no parent when it was highlighted.
    /// </summary>
    public readonly Dictionary<UICounter, Transform?> characterUICounterOriginalParentByUICounter = new();
    // How many listed characters hold each camera forward.
    private readonly Dictionary<Camera, int> highlightsByCamera = new();

    protected override void OnCreate() => FindWorldRepresentation();

    /// <summary>Takes the level's world layout when none is set (asked again until the level exists).</summary>
    private void FindWorldRepresentation()
    {
        if (!worldRepresentation.IsAlive() && QuorGame.IsInstanceValid && QuorGame.Instance?.worldRepresentation is { } world) worldRepresentation = world.Owner;
    }

    /// <summary>The first scripted character with that name (its own or its object's), else the first board character whose object has it.</summary>
    public SceneObject? GetCharacter(string name)
    {
        // Asked on each lookup, because OnCreate may run before the level and its layout exist.
        FindWorldRepresentation();
        if (!worldRepresentation.IsAlive()) return null;
        foreach (var character in worldRepresentation!.GetAllInChildren<Character>(true))
            if (character.characterName == name || character.SceneObject.Name == name) return character.SceneObject;
        foreach (var behaviour in worldRepresentation.GetAllInChildren<CharacterBehaviour>(true))
            if (behaviour.SceneObject.Name == name) return behaviour.SceneObject;
        return null;
    }

    /// <summary>
    /// The layer comes from the animator's object, not from the character's root. A character
    /// without a Character component or a live animator gives -1.
    /// </summary>
    private static int CharacterLayer(SceneObject character) =>
        character.Get<Character>()?.Animator is { } animator && animator.IsAlive() ? animator.SceneObject.Layer : -1;

    private static UICounter? CharacterCounter(SceneObject character)
    {
        // Returns inside the loop, so only the first counter owner counts, even when the counter
        // it returns is null.
        foreach (var owner in character.GetAllInChildren<IUICounterOwner>(true)) return owner.GetUICounter();
        return null;
    }

    private static Camera? CameraOfLayer(int layer) => HalvaneUtils.Instance?.GetCameraLayer(layer, false);

    /// <summary>
    /// An empty name gives null silently, while a name that matches no character is logged as an
    /// error.
    /// </summary>
    private SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var character = GetCharacter(name);
        if (character == null) Debug.LogError(LOG + name + " doesn't exists");
        return character;
    }

    public void HighlightCharacter(string name)
    {
        if (Find(name) is not { } character) return;
        var layer = CharacterLayer(character);
        // A character on this layer is shown by moving it to the tutorial layer and switching on
        // the tutorial camera. For another layer the character stays where it is and the camera of
        // that layer is raised instead.
        if (Layers.LayerToName(layer) == LAYER_PERSPECTIVE_BACK_VFX_FRONT)
        {
            ActivateTutorialCharacterCamera();
            character.SetLayerRecursively(Layers.NameToLayer(LAYER_TUTORIALS));
        }
        else if (CameraOfLayer(layer) is { } camera)
        {
            // TryAdd keeps the first depth. If a camera at depth 10 is raised to 55 for one
            // character, a second highlight reads 55, but the stored value stays 10. Overwriting
            // it would make the camera return to 55.
            characterCameraOriginalDepthByCamera.TryAdd(camera, camera.Depth);
            // Counts one more holder, so that darkening one character does not lower a camera
            // another one still needs.
            highlightsByCamera[camera] = highlightsByCamera.GetValueOrDefault(camera) + 1;
            camera.Depth = CAMERA_DEPH_TUTORIALS;
        }
        // The counter moves only when there is a canvas to take it; otherwise nothing is recorded
        // or changed for it.
        if (CharacterCounter(character) is { } counter && UpperCanvas() is { } canvas)
        {
            // Layer and parent must be recorded before the two calls below overwrite them.
            characterUICounterOriginalLayerByUICounter.TryAdd(counter, counter.SceneObject.Layer);
            characterUICounterOriginalParentByUICounter.TryAdd(counter, counter.Transform.Parent);
            counter.SceneObject.SetLayerRecursively(canvas.Layer);
            counter.SceneObject.SetParent(canvas, true);
        }
        highligterCharacterNames.Add(name);
    }

    public void DarkenCharacter(string name)
    {
        if (Find(name) is not { } character) return;
        var layer = CharacterLayer(character);
        // HighlightCharacter leaves this layer on a character it moved, so the layer itself tells
        // that no camera depth has to be restored.
        if (Layers.LayerToName(layer) == LAYER_TUTORIALS)
        {
            character.SetLayerRecursively(Layers.NameToLayer(LAYER_PERSPECTIVE_BACK_VFX_FRONT));
            DeactivateTutorialCharacterCamera();
        }
        else
        {
            var camera = CameraOfLayer(layer);
            if (camera == null || !characterCameraOriginalDepthByCamera.TryGetValue(camera, out var depth))
            {
                Debug.LogError(LOG + name + " can't restore camera depth.");
                return;
            }
            // With two holders the first darkening gives 2 - 1 = 1 and only lowers the count; the
            // second gives 0, restores the depth and drops both entries, so the next highlight
            // records the depth afresh.
            var holders = highlightsByCamera.GetValueOrDefault(camera) - 1;
            if (holders > 0) highlightsByCamera[camera] = holders;
            else
            {
                camera.Depth = depth;
                characterCameraOriginalDepthByCamera.Remove(camera);
                highlightsByCamera.Remove(camera);
            }
        }
        if (CharacterCounter(character) is { } counter)
        {
            // Remove hands back the stored layer and clears the entry in one step, which lets a
            // later highlight store current values through TryAdd.
            if (!characterUICounterOriginalLayerByUICounter.Remove(counter, out var counterLayer))
            {
                Debug.LogError(LOG + name + " can't restore ui counter layer.");
                return;
            }
            counter.SceneObject.SetLayerRecursively(counterLayer);
            if (!characterUICounterOriginalParentByUICounter.Remove(counter, out var parent))
            {
                Debug.LogError(LOG + name + " can't restore ui counter parent.");
                return;
            }
            // A counter recorded without a parent gets null here, matching where it was before.
            counter.SceneObject.SetParent(parent?.Owner, true);
        }
        highligterCharacterNames.Remove(name);
    }

    public void DarkenAllHighlightedCharacters()
    {
        // Works on a copy, because DarkenCharacter removes names from the list and changing a list
        // during its own foreach throws.
        foreach (var name in highligterCharacterNames.ToArray()) DarkenCharacter(name);
    }

    /// <summary>
    /// NONE has no case, so it changes nothing once the character is found. For matches and tiles a
    /// missing component is logged; turns go through SetTurns, which skips missing components
    /// silently.
    /// </summary>
    public void SetCharacterActionCount(string name, CharacterActionType actionType, int count)
    {
        if (Find(name) is not { } character) return;
        switch (actionType)
        {
            case CharacterActionType.TURNACTION:
                SetTurns(character, count);
                break;
            case CharacterActionType.MATCHESACTION:
                if (character.GetInChildren<MatchesListenerAction>(true) is { } matches) matches.SetTargetCount(count);
                else Debug.LogError(LOG + name + " isn't MATCHESACTION type");
                break;
            case CharacterActionType.COLLECTTILEACTION:
                if (character.GetInChildren<CollectTileAction>(true) is { } collect) collect.SetCollectorValue(count, -1);
                else Debug.LogError(LOG + name + " isn't COLLECTTILEACTION type");
                break;
        }
    }

    /// <summary>
    /// Turns may be held by up to three components. Each one found gets the same count, so the
    /// number shown and the number used agree.
    /// </summary>
    private static void SetTurns(SceneObject character, int count)
    {
        character.GetInChildren<TurnActionController>(true)?.SetTurnsNumber(count);
        character.GetInChildren<UICounterPanelConfigurator>(true)?.SetCurrentTurns(count);
        character.GetInChildren<WaitForBoardEventAction>(true)?.SetCurrentTurns(count);
    }

    /// <summary>
    /// Does the same as the TURNACTION case, but stays silent when the character is missing.
    /// </summary>
    public void SetCharacterTurnNumber(string name, int turnNumber)
    {
        if (string.IsNullOrEmpty(name) || GetCharacter(name) is not { } character) return;
        SetTurns(character, turnNumber);
    }

    public void SetCharacterDestroyCurrentTiles(string name, int tilesNumber)
    {
        if (string.IsNullOrEmpty(name) || GetCharacter(name) is not { } character) return;
        // A CollectTileAction takes the number alone and ends the method. Without it the
        // controller and the panel are both required, so that neither is changed without the
        // other.
        if (character.GetInChildren<CollectTileAction>(true) is { } collect)
        {
            collect.SetCollectorValue(tilesNumber, -1);
            return;
        }
        var controller = character.GetInChildren<CollectTilesActionController>(true);
        var panel = character.GetInChildren<UICounterPanelConfigurator>(true);
        if (controller == null || panel == null) return;
        controller.SetCurrentDestroyTiles(tilesNumber);
        panel.SetCurrentDestroyTiles(tilesNumber);
    }

    /// <summary>The turns shown by the character's counter panel; -1 without a name, a character or a panel.</summary>
    public int GetCharacterCurrentTurns(string name)
    {
        if (string.IsNullOrEmpty(name) || GetCharacter(name)?.GetInChildren<UICounterPanelConfigurator>(true) is not { } panel) return -1;
        return panel.GetCurrentTurns();
    }

    /// <summary>
    /// Null means no name or no character, which callers can tell apart from a found character's
    /// list.
    /// </summary>
    public List<AbstractBaseBehaviour>? GetCharacterBehaviours(string name)
    {
        if (string.IsNullOrEmpty(name) || GetCharacter(name) is not { } character) return null;
        return character.GetAllInChildren<AbstractBaseBehaviour>(true);
    }

    public void ActivateTutorialCharacterCamera()
    {
        if (tutorialCharacterCamera.IsAlive()) tutorialCharacterCamera!.SceneObject.SetActive(true);
    }

    public void DeactivateTutorialCharacterCamera()
    {
        if (tutorialCharacterCamera.IsAlive()) tutorialCharacterCamera!.SceneObject.SetActive(false);
    }

    private static SceneObject? UpperCanvas() =>
        QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } hud && hud.upperCanvas.IsAlive() ? hud.upperCanvas : null;
}
