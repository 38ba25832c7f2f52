using Quor.Engine.Loop;
using Quor.Engine.Objects;

/// <summary>The board scene's tutorial objects: the controller with its tile-layer service, the pointing hand and the power-up button switchboard.</summary>
public static class TutorialBoardTemplate
{
    public static TutorialBoardController Build()
    {
        var o = new SceneObject("Tutorial Board Controller");
        var layers = o.Add<TutorialBoardTilesLayerController>();
        layers.tileLayerTemplate = TutorialBoardTilesLayerController.TileLayerTemplate;
        layers.backgroundTemplate = TutorialBoardTilesLayerController.BackgroundTemplate;
        var hand = World.Current.Instantiate(TutorialHandTemplate.Template, o.Transform);
        o.Add<TutorialGameUIController>();
        o.Add<LinkAndDestroyTutorialHelper>();
        var controller = o.Add<TutorialBoardController>();
        controller.tutorialBoardTilesLayerController = layers;
        controller.handHelperConfig = new TutorialHandHelperConfig { helperHand = hand };
        return controller;
    }
}
