using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.UI;

/// <summary>
/// The lives counter of both kinds of cage: the HUD's counter panel showing one large number, placed over the cage's
/// marker as the board camera sees it and following it. It is made without a parent and set up once the level's HUD
/// exists (the panel then moves under the HUD's canvas). A cage can be hit, even broken, before that: the counter is
/// then left alone, and the set-up shows the lives left at that moment (and lets a broken cage's counter go at once).
/// </summary>
public static class CageCounter
{
    /// <summary>The counter template of a cage: the HUD's counter panel.</summary>
    public static ObjectTemplate Template => CounterPanelTemplate.Template;

    /// <summary>The set-up of a cage's counter over <paramref name="marker"/>.</summary>
    public static UICounterPanelData Data(Transform? marker) => new()
    {
        isRepresentingPanel = true,
        usesText = true,
        usesBar = false,
        originCamera = UICounterPanelData.OriginCamera.BoardCamera,
        UICounterFollowsTransform = true,
        panelUiTransform = marker,
        trasnformToFollow = marker,
    };

    /// <summary>A new counter object from the template (without a parent) and the counter panel on it or inside it.</summary>
    public static SceneObject Create(ObjectTemplate template, out UICounterPanel? counter)
    {
        var instance = World.Current.Instantiate(template);
        counter = instance.Get<UICounterPanel>() ?? instance.GetInChildren<UICounterPanel>(true);
        return instance;
    }

    /// <summary>Waits until the level's HUD exists.</summary>
    public static IEnumerator WaitForHud()
    {
        yield return Wait.Until(() => QuorGame.IsInstanceValid && QuorGame.Instance?.UI != null);
    }

    /// <summary>Sets the counter up with a goal entry of target and current equal to the lives, at scale 1.</summary>
    public static void SetUp(UICounterPanel? counter, UICounterPanelData data, int lives)
    {
        if (counter == null || !counter.IsAlive()) return;
        data.tilePair = new DestroyTilesPair { tileType = 0, isByColor = false, tileColor = 0, number = lives, current = lives };
        counter.InitComponent(data);
        counter.Transform.LocalScale = System.Numerics.Vector3.One;
        if (lives < 1) counter.FinishPanelUI();
    }

    /// <summary>Shows the lives left on a counter that is set up; one still waiting for the HUD takes them at its set-up.</summary>
    public static void ShowLives(UICounterPanel? counter, int lives)
    {
        if (IsSetUp(counter)) counter!.SetCurrentDestroyTiles(lives);
    }

    /// <summary>Lets a set-up counter go (its cage is broken); one still waiting for the HUD goes at its set-up.</summary>
    public static void Finish(UICounterPanel? counter)
    {
        if (IsSetUp(counter)) counter!.FinishPanelUI();
    }

    private static bool IsSetUp(UICounterPanel? counter) => counter != null && counter.IsAlive() && counter.IsInit();
}
