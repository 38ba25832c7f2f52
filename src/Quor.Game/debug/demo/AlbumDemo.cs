using System.Collections;
using Core.Json.Missions;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.Missions.View;
using QuorCasual.UI;

namespace QuorCasual.Demo;

/// <summary>
/// The character album and the character pop-ups over an empty scene, once the application manager has started:
/// "Album" opens the album with Sovri met (level 2, 50 of 200 experience) and the other characters as the save
/// game has them; "CharacterProgress" plays a mission's 5 experience on a level of 25, from 10; "CharacterDialogue"
/// plays two lines of Sovri's and one of Vorbul's.
/// </summary>
public static class AlbumDemo
{
    public const string ALBUM_SCENE = "Album";
    public const string PROGRESS_SCENE = "CharacterProgress";
    public const string DIALOGUE_SCENE = "CharacterDialogue";

    [DemoScene(ALBUM_SCENE, Order = 63)]
    public static void BuildAlbum(Scene scene) => new SceneObject("Album Demo").Add<AlbumDemoRunner>().window = WindowId.AlbumPopup;

    [DemoScene(PROGRESS_SCENE, Order = 64)]
    public static void BuildProgress(Scene scene) => new SceneObject("Progress Demo").Add<AlbumDemoRunner>().window = WindowId.CharacterProgressPopup;

    [DemoScene(DIALOGUE_SCENE, Order = 65)]
    public static void BuildDialogue(Scene scene) => new SceneObject("Dialogue Demo").Add<AlbumDemoRunner>().window = WindowId.CharacterDialoguePopup;

    public static CharacterProgressPopupInfo ProgressSample() => new()
    {
        missionId = "Sovri_Progress_1", characterLevel = 1, currentXP = 10, rewardXP = 5, targetXP = 25, nextTargetXP = 50,
        characterName = "Sovri", characterKey = "Sovri", chapterName = "Orvessa",
        characterPrefabBundle = "characters/sovri", characterPrefabName = "Sovri-CharacterProgress",
    };

    public static CharacterDialoguePopupInfo DialogueSample() => new()
    {
        dialogs = new List<MissionDialogConfig>
        {
            new() { prefabName = "Sovri_Dialog", text = "mission_Sovri_Progress_1_activation" },
            new() { prefabName = "Vorbul_Dialog", text = "mission_Vorbul_Progress_1_activation" },
            new() { prefabName = "Sovri_Dialog", text = "mission_Sovri_Progress_1_completed" },
        },
    };
}

/// <summary>Starts the application manager when needed, then opens the demo's window.</summary>
public sealed class AlbumDemoRunner : Component
{
    public WindowId window;
    public bool opened;

    protected override void OnStart() => StartRoutine(Open());

    private IEnumerator Open()
    {
        if (!QuorManager.isReady) QuorManager.Instance?.InitQuorManager();
        yield return Wait.Until(static () => QuorManager.isReady);
        var windows = WindowManager.Instance;
        if (windows == null) yield break;
        if (!windows.Initialized) windows.Init(WindowId.Empty);
        List<object?>? parameters = null;
        switch (window)
        {
            case WindowId.AlbumPopup:
                if (QuorManager.Instance?.missionsManager?.GetCharacter("Orvessa", "Sovri") is { } sovri && sovri.GetCharacterSaveGame().accumulatedXp < 150)
                {
                    sovri.SetIsStarted(true);
                    sovri.GetCharacterSaveGame().accumulatedXp = 150;
                }
                break;
            case WindowId.CharacterProgressPopup:
                parameters = new List<object?> { AlbumDemo.ProgressSample() };
                break;
            case WindowId.CharacterDialoguePopup:
                parameters = new List<object?> { AlbumDemo.DialogueSample() };
                break;
        }
        opened = windows.NavigateTo(window, parameters == null ? null : new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteWhenReady);
    }
}
