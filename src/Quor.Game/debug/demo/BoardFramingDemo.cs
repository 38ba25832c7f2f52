using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.Tweens;
using QuorCasual.Art;
using TamblinGames.Core.Utils;

namespace QuorCasual.Demo;

/// <summary>
/// A board of cells framed by the board camera the way a level frames it: the camera resizer fits the view to the
/// board through the board's <see cref="AspectRatioData"/>, so cells keep one size on screen for 8x8 and 9x9
/// boards, and the fit is redone whenever the window changes size. Open "BoardFraming8x8" or "BoardFraming9x9".
/// A tap on a gem reaches the scene input and makes the gem pulse; the wheel (standing in for a pinch) pulses the
/// whole board.
/// </summary>
public static class BoardFramingDemo
{
    [DemoScene("BoardFraming8x8", Order = 40)]
    public static void Build8(Scene scene) => Build(8, 8);

    [DemoScene("BoardFraming9x9", Order = 41)]
    public static void Build9(Scene scene) => Build(9, 9);

    /// <summary>Builds the manager, the camera and a rows x columns board, which takes the camera on its first frame.</summary>
    public static AspectRatioData Build(int rows, int columns)
    {
        _ = OrientationListener.Instance;
        var camera = new SceneObject("Board Camera").Add<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.BackgroundColor = new Quor.Engine.Maths.Color(0.09f, 0.08f, 0.2f);

        var manager = BoardEngineTemplate.Build<BasicLevelLoader>(gameSounds: false);
        var managerObject = manager.SceneObject;
        manager.gameCamera = camera.SceneObject;
        var resizer = managerObject.Add<ResizeCamera>();
        resizer.myCameras = new Camera?[] { camera };
        manager.resizeCamera = resizer;

        var input = new SceneObject("Scene Input");
        input.Add<ScreenRaycaster>().Cameras = new Camera?[] { camera };
        input.Add<TamblinInputManager>();
        input.Add<PulseOnTouch>();

        var board = new SceneObject("Board_1");
        var grid = board.Add<BoardData>();
        grid.numRows = rows;
        grid.numColumns = columns;
        var framing = board.Add<AspectRatioData>();
        framing.confs = BoardFraming.ConfsFor(rows, columns, resizer.distanceBetweenPieces);

        var light = GameArt.Get("Sprites/Board/CellLight");
        var dark = GameArt.Get("Sprites/Board/CellDark");
        var d = resizer.distanceBetweenPieces;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var pos = new Vector3(c * d, -r * d, 0f);
                var cell = new SceneObject($"Cell [{r},{c}]", board.Transform).Add<SpriteRenderer>();
                cell.Transform.LocalPosition = pos;
                cell.Sprite = (r + c) % 2 == 0 ? light : dark;
                cell.SortingOrder = 0;
                var gem = new SceneObject($"Gem [{r},{c}]", board.Transform).Add<SpriteRenderer>();
                gem.Transform.LocalPosition = pos;
                gem.Transform.LocalScale = new Vector3(0.82f);
                var colors = QuorCasual.Art.GemArt.ColorNames;
                gem.Sprite = GameArt.Get(GameArt.GemPath(colors[(r * 5 + c * 3 + r * c) % 5]));
                gem.SortingOrder = 1;
                gem.SceneObject.Add<Quor.Engine.Physics.BoxCollider>().Size = new Vector3(1f / 0.82f, 1f / 0.82f, 0.2f);
            }
        // The board takes the camera once the scene's objects exist, as a level's board does when it is loaded.
        board.Add<TakeBoardCamera>();
        return framing;
    }

    /// <summary>Pulses what a tap selected, and the board on a pinch.</summary>
    public sealed class PulseOnTouch : Component
    {
        private TamblinInputManager? input;

        protected override void OnStart()
        {
            input = Get<TamblinInputManager>();
            if (input == null) return;
            input.Tap += HandleTap;
            input.Pinch += HandlePinch;
        }

        protected override void OnDestroy()
        {
            if (input == null) return;
            input.Tap -= HandleTap;
            input.Pinch -= HandlePinch;
        }

        private static void Pulse(Transform t)
        {
            if (Quor.Engine.Tweens.Tweening.IsTweening(t.Owner)) return;
            t.PunchScale(new Vector3(0.25f), 0.3f).SetTarget(t.Owner);
        }

        private void HandleTap(InputEventArgs e)
        {
            if (e.gesture.Selection != null) Pulse(e.gesture.Selection.Transform);
        }

        private void HandlePinch(InputEventArgs e)
        {
            var board = e.gesture.Selection?.Transform.Parent;
            if (board != null) Pulse(board);
        }
    }

    /// <summary>Lets the board on its object take the board camera on its first frame.</summary>
    public sealed class TakeBoardCamera : Component
    {
        protected override void OnStart() => Get<AspectRatioData>()?.Init();
    }
}
