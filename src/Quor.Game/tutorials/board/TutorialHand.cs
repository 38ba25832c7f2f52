using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using Quor.Engine.Routines;
using QuorCasual.Art;
using TamblinGames.Core.Utils;
using static QuorCasual.Art.ArtKit;

/// <summary>The pointing hand of the board lessons and the names of its animation triggers.</summary>
public sealed class TutorialHandHelperConfig
{
    public SceneObject? helperHand;
    public float distanceHandFromCamera = 5f;
    public string handUpAnimTriggerName = "Up";
    public string handDownAnimTriggerName = "Down";
    public string handLeftAnimTriggerName = "Left";
    public string handRightAnimTriggerName = "Right";
    public string handSingleAnimTriggerName = "Show";
    public string handShowAnimTriggerName = "Show";
    /// <summary>Seconds after which a hand hidden by the player's touch comes back; 0 or less keeps it hidden.</summary>
    public float autoStartTime = 5f;
}

/// <summary>
/// On the hand object: unless the hand reacts to touches itself, its collider is off so touches pass through; a hand
/// that reacts hears the scene's finger presses while it is shown, and a press on it hides it for a while.
/// </summary>
public sealed class TutorialHandController : Component
{
    public bool handStopAfterTouch;

    private TamblinInputManager? input;

    protected override void OnCreate()
    {
        if (!handStopAfterTouch && Get<Collider>() is { } collider) collider.Enabled = false;
        // A hand swipes one way at a time: one set of steps serves every lesson it shows.
        SwipeSteps.Reserve(1);
    }

    protected override void OnEnable()
    {
        if (!handStopAfterTouch || input != null || !TamblinInputManager.IsInstanceValid) return;
        input = TamblinInputManager.Instance;
        if (input != null) input.FingerDown += HandleOnFingerDown;
    }

    protected override void OnDisable()
    {
        if (input != null && TamblinInputManager.IsInstanceValid) input.FingerDown -= HandleOnFingerDown;
        input = null;
    }

    private void HandleOnFingerDown(InputFingerEventArgs e)
    {
        if (e.fingerEvent.Selection is { } pressed && (pressed == SceneObject || pressed.Transform.IsChildOf(Transform))) OnPressed();
    }

    /// <summary>
    /// Plays the hand's animation of a trigger: "Up", "Down", "Left" and "Right" swipe the finger one cell that way,
    /// "Show" taps in place; each loops until another is played or the hand is hidden. Unknown names play nothing.
    /// </summary>
    public void Play(string trigger)
    {
        (float dx, float dy)? move = trigger switch
        {
            "Up" => (0f, 1f),
            "Down" => (0f, -1f),
            "Left" => (-1f, 0f),
            "Right" => (1f, 0f),
            "Show" => (0f, 0f),
            _ => null,
        };
        if (move is not { } m || SceneObject.FindChild("Finger") is not { } finger) return;
        StopAllRoutines();
        RunRoutine(SwipeSteps.For(this).Along(finger, m.dx, m.dy));
    }

    // Hand-written steps: the lesson hand's swipe, shown again for each lesson, which an allocation test checks.
    /// <summary>
    /// The finger's loop of one swipe: pressed, slid one cell, held, then from the press again, a pose each frame. The
    /// steps go back when the hand plays another swipe or is stopped, and serve the next one.
    /// </summary>
    private sealed class SwipeSteps : PooledSteps<SwipeSteps, TutorialHandController>
    {
        private const float press = 0.25f, slide = 0.55f, hold = 0.3f;
        private SceneObject? finger;
        private float dx, dy, t;

        public SwipeSteps Along(SceneObject finger, float dx, float dy)
        {
            this.finger = finger;
            this.dx = dx;
            this.dy = dy;
            return this;
        }

        protected override bool Step()
        {
            if (StepIndex == 0) t = 0f;
            else
            {
                t += Quor.Engine.Loop.GameTime.Delta;
                if (t >= press + slide + hold) t = 0f;
            }
            var k = Math.Clamp((t - press) / slide, 0f, 1f);
            k = k * k * (3f - 2f * k);
            finger!.Transform.LocalPosition = new Vector3(0.35f + dx * k, -0.35f + dy * k, 0f);
            var size = t < press ? 1.15f - 0.2f * (t / press) : t > press + slide ? 0.95f + 0.2f * ((t - press - slide) / hold) : 0.95f;
            finger.Transform.LocalScale = new Vector3(size, size, 1f);
            return true;
        }

        protected override void Clear() => finger = null;
    }

    /// <summary>A press on a touch-sensitive hand hides it for a while.</summary>
    public void OnPressed()
    {
        if (handStopAfterTouch && TutorialBoardController.IsInstanceValid) TutorialBoardController.Instance?.AutoStopHelperHand();
    }
}

/// <summary>The hand's template: a painted hand on a "Finger" child, moved by its <see cref="TutorialHandController"/>.</summary>
public static class TutorialHandTemplate
{
    public const string HAND_SPRITE = "Sprites/Tutorials/Hand";
    public const int HAND_SIZE = 96;

    public static readonly ObjectTemplate Template = new("TutorialHand", Build);

    private static void Build(SceneObject o)
    {
        var finger = new SceneObject("Finger", o.Transform);
        var sprite = finger.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(HAND_SPRITE);
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 200;
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.8f, 0.1f);
        o.Add<TutorialHandController>();
        o.SetActive(false);
    }

    /// <summary>A white pointing hand with a dark rim, its fingertip at the upper left.</summary>
    public static void PaintHand(Painter p)
    {
        float s = p.Width;
        var palm = Shape.Rect(s * 0.30f, s * 0.42f, s * 0.50f, s * 0.46f, s * 0.14f);
        var finger = Shape.Line(V(s * 0.22f, s * 0.14f), V(s * 0.40f, s * 0.52f), s * 0.17f);
        var thumb = Shape.Line(V(s * 0.28f, s * 0.66f), V(s * 0.40f, s * 0.60f), s * 0.14f);
        var hand = Shape.Union(palm, finger, thumb);
        p.Fill(hand.Ring(s * 0.05f), Paint.Solid(Hex("#1d2338")));
        p.Fill(hand, Paint.Linear(V(0, 0), V(s, s), White(1f), Hex("#cfd6e6")));
    }
}

/// <summary>The hand operations of the board lessons.</summary>
public sealed partial class TutorialBoardController
{
    public bool helperHandPlaying;
    public Routine? handSequence;
    /// <summary>
    /// Counts the hand's hidings and stops: a wait to bring the hand back goes on only while the count is still the
    /// one it started with, so a later hiding or a stop ends it.
    /// </summary>
    private int comeBackRun;

    private TutorialHandController? HandController => handHelperConfig?.helperHand?.Get<TutorialHandController>();

    public void LaunchMatchHelperHand(TutorialBoardConfig config)
    {
        if (!InitializeBoard(config) || handHelperConfig?.helperHand is not { } hand || !hand.IsAlive()) return;
        ShowHandAt(hand, GetMatchPosition(config));
        var trigger = GetMatchDirection(config) switch
        {
            DirectionToMoveTile.Up => handHelperConfig.handUpAnimTriggerName,
            DirectionToMoveTile.Right => handHelperConfig.handRightAnimTriggerName,
            DirectionToMoveTile.Down => handHelperConfig.handDownAnimTriggerName,
            DirectionToMoveTile.Left => handHelperConfig.handLeftAnimTriggerName,
            _ => "",
        };
        if (trigger.Length > 0) HandController?.Play(trigger);
        helperHandPlaying = true;
    }

    public void LaunchSingleHelperHand(TutorialTileLayerInfo? cell)
    {
        if (cell == null || handHelperConfig?.helperHand is not { } hand || !hand.IsAlive()) return;
        ShowHandAt(hand, GetTileInfoPosition(cell));
        if (handHelperConfig.handSingleAnimTriggerName.Length > 0) HandController?.Play(handHelperConfig.handSingleAnimTriggerName);
        helperHandPlaying = true;
    }

    public void LaunchWayHelperHand(List<TutorialTileLayerInfo?>? cells, float stepSpeed)
    {
        if (cells == null || handHelperConfig?.helperHand is not { } hand || !hand.IsAlive()) return;
        var positions = GetTilesInfoPosition(cells);
        if (positions == null || positions.Count < 2) return;
        ShowHandAt(hand, positions[0]);
        if (handHelperConfig.handShowAnimTriggerName.Length > 0) HandController?.Play(handHelperConfig.handShowAnimTriggerName);
        if (HandController != null)
        {
            StopRoutine(handSequence);
            handSequence = StartRoutine(TravelAlong(hand, positions, stepSpeed, hand.Transform.Position.Z));
        }
        helperHandPlaying = true;
    }

    /// <summary>Moves the hand to each later position in turn, each leg lasting the step time, from the first again, endlessly.</summary>
    private static IEnumerator TravelAlong(SceneObject hand, List<Vector3> positions, float stepSpeed, float z)
    {
        var leg = Math.Max(0.01f, stepSpeed);
        while (hand.IsAlive())
        {
            hand.Transform.Position = positions[0] with { Z = z };
            for (var i = 1; i < positions.Count; i++)
            {
                var from = positions[i - 1];
                var to = positions[i];
                for (float t = 0; t < leg; t += Quor.Engine.Loop.GameTime.Delta)
                {
                    if (!hand.IsAlive()) yield break;
                    hand.Transform.Position = Vector3.Lerp(from, to, t / leg) with { Z = z };
                    yield return null;
                }
            }
        }
    }

    private void ShowHandAt(SceneObject hand, Vector3 position)
    {
        var cameraZ = Engine?.gameCamera?.Transform.Position.Z ?? -10f;
        hand.SetActive(true);
        hand.Transform.Position = new Vector3(position.X, position.Y, cameraZ + (handHelperConfig?.distanceHandFromCamera ?? 5f));
    }

    public void StopHelperHand(bool forceStop)
    {
        if (handHelperConfig?.helperHand is not { } hand || !hand.IsAlive()) return;
        hand.SetActive(false);
        helperHandPlaying = false;
        StopRoutine(handSequence);
        handSequence = null;
        comeBackRun++;
    }

    /// <summary>Hides a shown hand; it comes back as the swipe hand of the current lesson after the configured seconds.</summary>
    public void AutoStopHelperHand()
    {
        if (handHelperConfig?.helperHand is not { } hand || !hand.IsAlive() || !hand.ActiveSelf) return;
        hand.SetActive(false);
        if (handHelperConfig.autoStartTime <= 0f) return;
        comeBackRun++;
        RunRoutine(ComeBackSteps.For(this).After(handHelperConfig.autoStartTime, comeBackRun));
    }

    /// <summary>Come-back waits alive at once: a wait ended by a later hiding lasts until its next step.</summary>
    private const int COME_BACK_WAITS = 2;

    // Hand-written steps: the lesson hand's come-back wait, called off at its next step by a later hiding, which an allocation test checks.
    /// <summary>Waits the seconds, then shows the current lesson's swipe hand again, unless the wait was ended meanwhile.</summary>
    private sealed class ComeBackSteps : PooledSteps<ComeBackSteps, TutorialBoardController>
    {
        private float seconds;
        private int run;

        public ComeBackSteps After(float seconds, int run)
        {
            this.seconds = seconds;
            this.run = run;
            return this;
        }

        protected override bool Step()
        {
            var board = Owner;
            if (StepIndex == 0)
            {
                WaitSeconds(seconds);
                return true;
            }
            if (run != board.comeBackRun) return false;
            if (!Waited) return true;
            if (board.helperHandPlaying && board.currentTutorialBoardConfig != null) board.LaunchMatchHelperHand(board.currentTutorialBoardConfig);
            return false;
        }
    }

    public Vector3 GetMatchPosition(TutorialBoardConfig config) =>
        config.tutorialTileToMove is { } move && TileAt(move.row, move.col) is { BoardPiece: { } piece } ? piece.Transform.Position : Vector3.Zero;

    public Vector3 GetTileInfoPosition(TutorialTileLayerInfo? cell) =>
        cell != null && GetBoardPiece(cell.row, cell.col) is { } piece ? piece.Transform.Position : Vector3.Zero;

    public List<Vector3>? GetTilesInfoPosition(List<TutorialTileLayerInfo?>? cells)
    {
        if (cells == null) return null;
        var list = new List<Vector3>();
        foreach (var c in cells)
            if (c != null) list.Add(GetTileInfoPosition(c));
        return list;
    }
}
