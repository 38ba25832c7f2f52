/*
 * Places a character over match-3 board cells, moves it between them, turns it towards one and
 * removes it, as scripted steps sharing one helper for board-to-layer geometry. Each step keeps
 * its record in editorData, and InitData copies that into the data the run reads. The steps are
 * linked by temporal data: placing publishes its cell as both current and previous, moving reads
 * those two keys, and turning reads the key its record names. Cells travel as (column, row)
 * vectors, while the board lookups take the row first. Placing, moving and turning report through
 * RaiseOnFinishAction; removal instead destroys the character after a delay.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>Where a character shows over board cells: a cell seen by the board camera, carried into its own layer's camera.</summary>
public static class CharacterOverBoard
{
    /// <summary>
    /// Degrees in one radian, 180/π. Multiplying by it gives degrees; the rotation code divides by
    /// it to get back the radians that Quaternion.CreateFromAxisAngle takes.
    /// </summary>
    public const float RAD_TO_DEG = 57.29578f;

    /// <summary>
    /// Looked up afresh on each use, so it is null while there is no board manager or game camera,
    /// and Carry then has no board view to convert from.
    /// </summary>
    private static Camera? BoardCamera => BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();

    /// <summary>The point of the layer's world shown where the board camera shows <paramref name="world"/>.</summary>
    public static Vector3 Carry(Vector3 world, int layer)
    {
        var board = BoardCamera;
        var own = HalvaneUtils.Instance?.GetCameraLayer(layer, false);
        // Without both cameras there is no conversion to make, so the point comes back unchanged,
        // still in the board's world.
        if (board == null || own == null) return world;
        var screen = board.WorldToScreenPoint(world);
        // The screen point has no depth of its own, so the distance from the layer's camera to the
        // original world point is supplied as the depth at which to land.
        return own.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Vector3.Distance(own.Transform.Position, world)));
    }

    /// <summary>The character's spot over the cell (column x, row y): the cell shifted by a quarter of its footprint.</summary>
    public static Vector3 Spot(Vector2 cell, Vector2 footprint, int layer)
    {
        // The vector is (column, row) and GetBoardPosition wants (row, column), hence Y before X.
        // The casts drop any fraction.
        var at = HalvaneUtils.Instance?.GetBoardPosition((int)cell.Y, (int)cell.X) ?? new Vector3(cell.Y, cell.X, 0f);
        // The shift goes right and down in board units: a 2 by 2 footprint moves the spot by
        // (+0.5, -0.5), and a 1 by 1 footprint by (+0.25, -0.25). Depth is flattened to 0 before
        // the point is carried into the layer.
        return Carry(new Vector3(at.X + 0.25f * footprint.X, at.Y - 0.25f * footprint.Y, 0f), layer);
    }

    /// <summary>The roll, in degrees, that turns the character's up side towards <paramref name="world"/> seen in its layer.</summary>
    public static float FacingAngle(Transform character, Vector3 world)
    {
        // The target is carried into the character's layer first, because the character's own
        // position is already in that layer's world and the two could not be compared otherwise.
        var w = Carry(world, character.Owner.Layer);
        // Atan2 measures from the x axis while the character's up side is the y axis, so 90 is
        // taken off: a target straight above gives 90 - 90 = 0, and one straight to the right
        // gives 0 - 90 = -90. Results run from -270 to 90, so callers comparing angles must allow
        // for wrapping.
        return MathF.Atan2(w.Y - character.Position.Y, w.X - character.Position.X) * RAD_TO_DEG - 90f;
    }

    /// <summary>
    /// A character that is missing or has no animator counts as one cell by one.
    /// </summary>
    public static Vector2 Footprint(Character? character) => character?.Animator?.sizeOnBoard ?? Vector2.One;
}

/// <summary>
/// Places the character over a fixed cell, optionally facing another cell or rolled by an offset, and puts it back
/// there after every resize of the cameras for as long as the step exists.
/// </summary>
public class SetCharacterOnBoardAction : AbstractAction
{
    public SetCharacterOnBoardActionData editorData = new();
    /// <summary>
    /// Becomes true at the first board show or camera resize, and no method here clears it. Until
    /// then OnEnter and OnUpdate place nothing and raise no finish, since positions depend on
    /// fitted cameras.
    /// </summary>
    public bool boardInit;
    /// <summary>
    /// The local angles the character had when the component was initialised. SetRotation adds the
    /// roll offset to this stored value, not to the present angles, so repeated placement does not
    /// accumulate: from 0 with an offset of 30, each call gives 30.
    /// </summary>
    public Vector3 currentRot;
    /// <summary>
    /// Keeps the handlers attached once even if InitComponent runs again, and lets DestroyComponent
    /// detach them only when they are attached.
    /// </summary>
    private bool subscribed;

    public SetCharacterOnBoardActionData Data => (SetCharacterOnBoardActionData)data;

    public override void InitData() => data = new SetCharacterOnBoardActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        if (Character is { } c) currentRot = c.Transform.LocalEulerAngles;
        if (subscribed) return;
        // These events belong to types, not instances, so they keep a reference to this step until
        // DestroyComponent removes the handlers.
        ResizeCamera.OnAllCamerasResized += HandleOnAllCamerasResized;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        OrientationListener.OnOrientationChanged += HandleOnScreenChanged;
        subscribed = true;
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        if (!subscribed) return;
        ResizeCamera.OnAllCamerasResized -= HandleOnAllCamerasResized;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        OrientationListener.OnOrientationChanged -= HandleOnScreenChanged;
        subscribed = false;
    }

    // The board scene's cameras are fitted once the board shows, and follow the screen's size from then on.
    private void HandleOnShowBoard(float _, float __) => HandleOnAllCamerasResized();

    private void HandleOnScreenChanged(ScreenOrientation _)
    {
        // An orientation change before the board has shown is ignored; the first show or resize
        // will place the character anyway.
        if (boardInit) HandleOnAllCamerasResized();
    }

    private void HandleOnAllCamerasResized()
    {
        boardInit = true;
        SetPositionAndRotation();
    }

    public override void OnEnter()
    {
        base.OnEnter();
        if (boardInit) SetPositionAndRotation();
    }

    public override void OnUpdate()
    {
        // Placement is repeated on each update while the step runs, so the character keeps its
        // spot if the cameras or the character have moved since.
        if (boardInit) SetPositionAndRotation();
    }

    public void SetPositionAndRotation()
    {
        // Position comes before rotation because the facing angle is measured from where the
        // character stands. Finish is raised even when no cell or character was available, so an
        // empty record still reports.
        SetPosition();
        SetRotation();
        RaiseOnFinishAction();
    }

    public void SetPosition()
    {
        // Only the pair (-1, -1) means "no cell". In that case the temporal data is left alone
        // too, so a cell published earlier stays in force.
        if (Data.col == -1 && Data.row == -1 || Character is not { } character) return;
        var cell = new Vector2(Data.col, Data.row);
        // Publishing the same cell as current and previous tells a later MoveCharacterAction where
        // the character stands; if no new cell is published before its first run, it finds both
        // equal and finishes without moving.
        SetTemporalData(boardPieceKey, cell);
        SetTemporalData(prevBoardPieceKey, cell);
        // The animator's layer is preferred to the character's own, because it decides which
        // camera the spot is computed for.
        var layer = character.Animator?.SceneObject.Layer ?? character.SceneObject.Layer;
        character.Transform.Position = CharacterOverBoard.Spot(cell, CharacterOverBoard.Footprint(character), layer);
    }

    public void SetRotation()
    {
        if (Character is not { } character) return;
        // Facing needs both look-at values; a -1 in either one skips it.
        if (Data.lookAtCol != -1 && Data.lookAtRow != -1 && HalvaneUtils.Instance is { } utils)
        {
            var angle = CharacterOverBoard.FacingAngle(character.Transform, utils.GetBoardPosition(Data.lookAtRow, Data.lookAtCol));
            character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / CharacterOverBoard.RAD_TO_DEG);
            var e = character.Transform.LocalEulerAngles;
            // Clears the local tilt about x that the world rotation may have left under a rotated
            // parent, keeping y and z.
            character.Transform.LocalEulerAngles = new Vector3(0f, e.Y, e.Z);
        }
        // Runs last, so a non-zero offset replaces the facing set above with the initial angles
        // plus the roll. An offset of 0 leaves the rotation as it is.
        if (Data.offsetZ != 0f) character.Transform.LocalEulerAngles = currentRot + new Vector3(0f, 0f, Data.offsetZ);
    }

    /// <summary>
    /// The record is nested under the action's class name, whereas Deserialize expects the inner
    /// record, not this outer map.
    /// </summary>
    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(SetCharacterOnBoardAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new SetCharacterOnBoardActionData();
        editorData.Deserialize(value);
        // Until InitData makes its copy, data and editorData are the same object, and a change
        // through one shows in the other.
        data = editorData;
    }

    public class SetCharacterOnBoardActionData : AbstractActionData
    {
        public int col = -1;
        public int row = -1;
        public int lookAtCol = -1;
        public int lookAtRow = -1;
        public float offsetZ;

        public SetCharacterOnBoardActionData() { }

        public SetCharacterOnBoardActionData(SetCharacterOnBoardActionData other) : base(other)
        {
            // InitData relies on this copy, so a new field must be added here as well as in
            // Serialize and Deserialize, or the run will see its default value.
            col = other.col;
            row = other.row;
            lookAtCol = other.lookAtCol;
            lookAtRow = other.lookAtRow;
            offsetZ = other.offsetZ;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            // The column and row are stored as "x" and "y"; Deserialize reads those same names.
            map["x"] = col;
            map["y"] = row;
            map["lookAtCol"] = lookAtCol;
            map["lookAtRow"] = lookAtRow;
            map["offsetZ"] = offsetZ;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            // A missing key reads as -1, so a record without a cell or look-at target does nothing
            // for that part.
            col = RecordValues.Int(map, "x", -1);
            row = RecordValues.Int(map, "y", -1);
            lookAtCol = RecordValues.Int(map, "lookAtCol", -1);
            lookAtRow = RecordValues.Int(map, "lookAtRow", -1);
            offsetZ = RecordValues.Float(map, "offsetZ");
        }
    }
}

/// <summary>
/// Moves the character from the cell it stood on to the cell published as current, along a straight or arched path;
/// with no cell published it walks off into the distance. The player's swaps wait while it moves.
/// </summary>
public class MoveCharacterAction : AbstractAction
{
    /// <summary>
    /// World x at which a character with no known starting cell is put before it walks in.
    /// </summary>
    public const float OFF_SIDE_X = 95f;
    public const float AWAY_Z = 10f;

    public MoveCharacterActionData editorData = new();
    /// <summary>
    /// Starts true so that OnUpdate does nothing before the first OnEnter sets it to false;
    /// OnUpdate sets it back, giving one move per entry.
    /// </summary>
    public bool moving = true;
    public Vector2 oldBoardPos = defaultVector;
    public Vector2 currentBoardPos = defaultVector;
    /// <summary>
    /// Marks that the present move has already called onFinish, which may happen before the path
    /// ends. Move resets it at its start.
    /// </summary>
    public bool finished;

    public MoveCharacterActionData Data => (MoveCharacterActionData)data;

    public override void InitData() => data = new MoveCharacterActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        // Move works out its target from the character's own layer, so that layer is made to match
        // the animator's here.
        if (Character is { Animator: { } animator } character) character.SceneObject.SetLayerRecursively(animator.SceneObject.Layer);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        moving = false;
    }

    public override void OnUpdate()
    {
        if (moving) return;
        moving = true;
        // The last target becomes the new start. On the first run it is still defaultVector, so
        // the previous-cell key stands in: with previous (1, 4) and current (3, 4) the move goes
        // from (1, 4) to (3, 4), and the next run starts from (3, 4).
        oldBoardPos = currentBoardPos;
        currentBoardPos = GetTemporalData(boardPieceKey, defaultVector);
        if (oldBoardPos == defaultVector) oldBoardPos = GetTemporalData(prevBoardPieceKey, defaultVector);
        if (oldBoardPos == currentBoardPos)
        {
            RaiseOnFinishAction();
            StepArea.Settle(false);
            return;
        }
        if (currentBoardPos == defaultVector)
        {
            if (Character is not { } character)
            {
                RaiseOnFinishAction();
                return;
            }
            var t = character.Transform;
            // With no target cell the character recedes by AWAY_Z along z from wherever it stands,
            // and the step finishes when that tween completes.
            t.MoveTo(t.Position - new Vector3(0f, 0f, AWAY_Z), Data.moveSpeed).SpeedBased().SetTarget(character.SceneObject).OnComplete(RaiseOnFinishAction);
            return;
        }
        Move(oldBoardPos, currentBoardPos, () =>
        {
            RaiseOnFinishAction();
            StepArea.Settle(false);
        });
    }

    public void Move(Vector2 fromBoardPos, Vector2 toBoardPos, Action onFinish)
    {
        finished = false;
        if (Character is not { } character || HalvaneUtils.Instance is not { } utils)
        {
            onFinish();
            return;
        }
        var t = character.Transform;
        // The plain board position of the cell, used for the entry height and the arrival test;
        // the actual end point is the spot computed further down.
        var cell = utils.GetBoardPosition((int)toBoardPos.Y, (int)toBoardPos.X);
        if (fromBoardPos == defaultVector && toBoardPos != defaultVector)
        {
            // With no starting cell the character enters from the side, level with its target.
            // Taking the target as the starting cell makes the cell distance 0, so ArchMiddle adds
            // no arch.
            t.Position = new Vector3(OFF_SIDE_X, cell.Y, cell.Z);
            fromBoardPos = toBoardPos;
        }
        // Within one world unit of the cell there is nothing to walk. This returns before input is
        // disabled, so nothing needs enabling again.
        if (Vector3.Distance(t.Position, cell) <= 1f)
        {
            onFinish();
            return;
        }
        var to = CharacterOverBoard.Spot(toBoardPos, CharacterOverBoard.Footprint(character), character.SceneObject.Layer);
        var start = t.Position;
        var middle = ArchMiddle(start, to, fromBoardPos, toBoardPos, Data.middlePointHeight);
        // Kept from the start of the move as the fixed scale against which progress is measured.
        var startSquared = Vector3.DistanceSquared(start, to);
        var input = BoardEngineLinks.Manager?.tileSwitchInput;
        // Input is held in the name of this step and released with the same key when the path
        // completes.
        input?.DisableInput(this);
        var path = t.MoveAlongPath(new[] { start, middle, to }, Data.moveSpeed, PathKind.Linear, 10).SetTarget(character.SceneObject);
        // The same moveSpeed number is read as a speed here and otherwise stays the duration given
        // to the path, so changing moveType changes what the number means.
        if (Data.moveType == MoveCharacterActionData.MoveType.SpeedBased) path.SpeedBased();
        path.OnUpdate(() =>
        {
            // A normalizedTime of 1 leaves finishing to OnComplete, and a zero-length move is
            // skipped to avoid dividing by 0.
            if (finished || Data.normalizedTime == 1f || startSquared <= 0f) return;
            // Progress compares squared straight-line distances, so it is not the share of the
            // path covered: on a move of 10 units with 5 left it is 1 - 25/100 = 0.75, so a
            // normalizedTime of 0.75 finishes at half the distance.
            if (1f - Vector3.DistanceSquared(t.Position, to) / startSquared < Data.normalizedTime) return;
            finished = true;
            onFinish();
        });
        path.OnComplete(() =>
        {
            // Input returns only when the path ends, even if onFinish was called earlier on the
            // way; the flag then prevents a second call.
            input?.EnableInput(this);
            if (finished) return;
            finished = true;
            onFinish();
        });
    }

    /// <summary>Halfway between the ends, lowered on z by the arch height for each cell of the move.</summary>
    public static Vector3 ArchMiddle(Vector3 start, Vector3 end, Vector2 fromCell, Vector2 toCell, float height)
    {
        var middle = (start + end) * 0.5f;
        // The drop grows with the distance in cells, not world units: from (0, 0) to (3, 4) is 5
        // cells, so a height of 0.2 lowers the middle by 1. A height of 0 or less leaves the
        // straight midpoint.
        if (height > 0f) middle.Z -= Vector2.Distance(fromCell, toCell) * height;
        return middle;
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(MoveCharacterAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new MoveCharacterActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class MoveCharacterActionData : AbstractActionData
    {
        public enum MoveType { TimeBased = 0, SpeedBased = 1 }

        public MoveType moveType = MoveType.SpeedBased;
        public float moveSpeed = 10f;
        public float normalizedTime = 1f;
        public float middlePointHeight;

        public MoveCharacterActionData() { }

        public MoveCharacterActionData(MoveCharacterActionData other) : base(other)
        {
            moveType = other.moveType;
            moveSpeed = other.moveSpeed;
            normalizedTime = other.normalizedTime;
            middlePointHeight = other.middlePointHeight;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["moveType"] = (int)moveType;
            map["moveSpeed"] = moveSpeed;
            map["normalizedTime"] = normalizedTime;
            map["middlePointHeight"] = middlePointHeight;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            // Only a stored 1 means SpeedBased; any other number becomes TimeBased, although a
            // newly created record starts as SpeedBased.
            moveType = RecordValues.Int(map, "moveType") == 1 ? MoveType.SpeedBased : MoveType.TimeBased;
            moveSpeed = RecordValues.Float(map, "moveSpeed");
            // A missing value reads as 1, which means finishing only when the path completes.
            normalizedTime = RecordValues.Float(map, "normalizedTime", 1f);
            middlePointHeight = RecordValues.Float(map, "middlePointHeight");
        }
    }
}

/// <summary>Turns the character in the screen plane until its up side points at a published cell.</summary>
public class LookAtCharacterToBoardPieceAction : AbstractAction
{
    public const string EMPTY = "LookAtCharacterToBoardPieceAction - Can not rotate temporal data is empty";
    public const string NOT_VALID = "LookAtCharacterToBoardPieceAction - Can not rotate temporal data not valid";
    public const string NO_PIECE = "LookAtCharacterToBoardPieceAction - Can not rotate invalid boardPiece";

    public LookAtCharacterToBoardPieceActionData editorData = new();
    /// <summary>
    /// True once a turn has started, which stops OnUpdate from starting another during the same
    /// entry. A failed attempt leaves it false.
    /// </summary>
    public bool rotating;
    public AbstractBoardPiece? piece;

    public LookAtCharacterToBoardPieceActionData Data => (LookAtCharacterToBoardPieceActionData)data;

    public override void InitData() => data = new LookAtCharacterToBoardPieceActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        rotating = false;
    }

    public override void OnUpdate()
    {
        if (!rotating) Rotate();
    }

    public void Rotate()
    {
        // The type test also covers a key with nothing stored, since null is not a Vector2.
        if (GetTemporalData(GetKeyString(Data.boardPieceKey)) is not Vector2 cell) { Fail(EMPTY); return; }
        if (cell == defaultVector) { Fail(NOT_VALID); return; }
        piece = HalvaneUtils.Instance?.GetBoardPiece((int)cell.Y, (int)cell.X);
        // A missing character is reported with the same message as a cell that holds no piece.
        if (piece == null || Character is not { } character) { Fail(NO_PIECE); return; }
        rotating = true;
        var t = character.Transform;
        var angle = CharacterOverBoard.FacingAngle(t, piece.Transform.Position);
        var from = t.EulerAngles.Z;
        // The size of the shorter way round, from 0 to 180 degrees. Adding 540 keeps the value
        // positive before the second remainder: from 350 to -90 the difference is -440, the
        // remainder -80, then 460, 100 and finally -80, so the turn is 80 degrees.
        var turn = MathF.Abs(((angle - from) % 360f + 540f) % 360f - 180f);
        // Speed counts tens of degrees per second: at 10, a turn of 80 degrees takes 0.8 seconds.
        // A speed of 0 or less gives a duration of 0.
        var seconds = Data.speed > 0f ? turn / (Data.speed * 10f) : 0f;
        t.RotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / CharacterOverBoard.RAD_TO_DEG), seconds).SetTarget(character.SceneObject).OnComplete(RaiseOnFinishAction);
    }

    private void Fail(string message)
    {
        Debug.LogError(message);
        // Finish is raised on failure too, so a missing target is logged and the step still
        // reports its end.
        RaiseOnFinishAction();
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(LookAtCharacterToBoardPieceAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new LookAtCharacterToBoardPieceActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class LookAtCharacterToBoardPieceActionData : AbstractActionData
    {
        public ActionKey boardPieceKey = ActionKey.nextBoardPiece;
        public float speed = 10f;
        public int UpAxis = 2;

        public LookAtCharacterToBoardPieceActionData() { }

        public LookAtCharacterToBoardPieceActionData(LookAtCharacterToBoardPieceActionData other) : base(other)
        {
            boardPieceKey = other.boardPieceKey;
            speed = other.speed;
            UpAxis = other.UpAxis;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["boardPieceKey"] = (int)boardPieceKey;
            map["speed"] = speed;
            map["UpAxis"] = UpAxis;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            boardPieceKey = (ActionKey)RecordValues.Int(map, "boardPieceKey");
            speed = RecordValues.Float(map, "speed", 10f);
            UpAxis = RecordValues.Int(map, "UpAxis", 2);
        }
    }
}

/// <summary>Removes the character, with its animator and action list, after a delay; the list ends with it.</summary>
public class DestroyCharacterAction : AbstractAction
{
    public DestroyCharacterActionData editorData = new();

    public DestroyCharacterActionData Data => (DestroyCharacterActionData)data;

    public override void InitData() => data = new DestroyCharacterActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        // Captured on entry, so the delayed call acts on this character rather than on whatever
        // the step refers to by then.
        var character = Character;
        HalvaneUtils.Instance?.DoAfterSeconds(Data.delay, () =>
        {
            // Either object may have gone during the delay. If the step itself is no longer alive,
            // the character is left alone.
            if (this.IsAlive() && character.IsAlive()) character!.ForceDestruction();
        });
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(DestroyCharacterAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new DestroyCharacterActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class DestroyCharacterActionData : AbstractActionData
    {
        /// <summary>
        /// Seconds between entering the step and the destruction.
        /// </summary>
        public float delay;

        public DestroyCharacterActionData() { }

        public DestroyCharacterActionData(DestroyCharacterActionData other) : base(other) => delay = other.delay;

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["delay"] = delay;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            // A value that is not a map leaves the delay as it was, which is 0 for the new record
            // the action creates.
            if (value is IDictionary<string, object?> map) delay = RecordValues.Float(map, "delay");
        }
    }
}
