/*
 * Runs the steps that place, move, turn and remove a character on a 6 by 6 board and checks where
 * the character ends up. A test usually builds a character from the stored step under test
 * followed by a held probe named After, publishes the cells the step reads as temporal data, and
 * then raises the level-loaded event. It steps the host frame by frame until After is current,
 * which shows that the step has finished, and only then compares position or rotation. Cells must
 * be published before the event, because the steps start running with it.
 */
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The steps that place, move, turn and remove the character itself.</summary>
public sealed class CharacterPlacementTests : ScriptedStepFixture
{
    /// <summary>
    /// Each row is the one above shifted by one, so no two neighbouring tiles share a colour. Rows
    /// and columns run from 0 to 5, which makes (5, 5) the far corner and (9, 9) a cell off the
    /// board.
    /// </summary>
    public CharacterPlacementTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3", "4 5 1 2 3 4", "5 1 2 3 4 5", "1 2 3 4 5 1");
    }

    /// <summary>
    /// The extra keys are pasted in as raw text, so they must be empty or start with a comma.
    /// </summary>
    private static string Move(string keys) => Stored("MoveCharacterAction", "\"actionName\":\"Walk\",\"moveType\":1,\"moveSpeed\":4" + keys);

    /// <summary>
    /// The probe is manual, so it stays current once reached and the position can be checked
    /// without the chain moving on.
    /// </summary>
    private static string After => ActionListTests.Step("After", ",\"manual\":true");

    private static bool IsAfter(Character c) => c.Actions?.CurrentAction?.GetName() == "After";

    /// <summary>
    /// Takes the column first, like the published vectors (X is the column, Y the row), and swaps
    /// the two for GetBoardPosition.
    /// </summary>
    private Vector3 Cell(int col, int row) => HalvaneUtils.Instance!.GetBoardPosition(row, col);

    /// <summary>The character's spot over a cell for its 1 by 1 footprint.</summary>
    private Vector3 Spot(int col, int row) => Cell(col, row) + new Vector3(0.25f, -0.25f, 0f);

    /// <summary>
    /// The walked share is 1 - sqrt(1 - n), since n is measured on squared distance. For n = 0.5
    /// the distance left is sqrt(0.5), about 0.71 of the way, so about 0.29 is walked; for n = 0.75
    /// half is left and half walked.
    /// </summary>
    public static TheoryData<float, float, float> EarlyFinishes() => new()
    {
        // share of the way (by squared distance) at which the step finishes, share of the straight way walked then
        { 1f, 1f, 0.02f },
        { 0.5f, 1f - MathF.Sqrt(0.5f), 0.06f },
        { 0.75f, 0.5f, 0.06f },
    };

    [Theory]
    [MemberData(nameof(EarlyFinishes))]
    public void A_move_finishes_after_its_share_of_the_way_and_the_character_walks_on_to_its_cell(float normalized, float walked, float tolerance)
    {
        // The invariant culture keeps the decimal point, as a comma in 0.5 would break the stored
        // text.
        var character = Make("Walker", Move(",\"normalizedTime\":" + normalized.ToString(System.Globalization.CultureInfo.InvariantCulture)), After);
        var start = Spot(0, 0);
        character.Transform.Position = start;
        character.Actions!.SetTemporalData("prevBoardPiece", new Vector2(0, 0));
        character.Actions.SetTemporalData("boardPiece", new Vector2(5, 5));
        var end = Spot(5, 5);
        // Remembered so that the last assertion can show that the move leaves tile switching as it
        // found it.
        var input = demo.manager.tileSwitchInput!.IsInputEnabled();
        Match3Logic.RaiseLevelLoaded();
        Assert.True(host.RunUntil(() => IsAfter(character), 600));
        // Measured in the frame in which After became current, while a character with a share
        // below 1 is still on its way.
        var share = Vector3.Distance(start, character.Transform.Position) / Vector3.Distance(start, end);
        Assert.InRange(share, walked - tolerance, walked + tolerance);
        // The step is over by now, so these frames show that the walk goes on without it until the
        // cell is reached.
        host.Step(300);
        Assert.True(Vector3.Distance(end, character.Transform.Position) < 0.01f);
        Assert.Equal(input, demo.manager.tileSwitchInput!.IsInputEnabled());
    }

    public static TheoryData<string, Vector2?, Vector2?, Vector3?, string> ShortMoves() => new()
    {
        // case, previous cell, published cell, where the character stands (null: over the previous cell), where it ends ("start", "away")
        { "the same cell", new Vector2(2, 2), new Vector2(2, 2), null, "start" },
        { "within a unit", new Vector2(2, 2), new Vector2(3, 2), null, "start" },
        { "no cell published", new Vector2(2, 2), null, null, "away" },
    };

    [Theory]
    [MemberData(nameof(ShortMoves))]
    public void A_short_or_empty_move_finishes_without_walking_the_path(string _, Vector2? previous, Vector2? published, Vector3? at, string ends)
    {
        var character = Make("Walker", Move(""), After);
        // Standing 0.8 to the right of the cell's position puts the character about 0.6 from its
        // spot there (0.55 across, 0.25 down). That is under one unit but far above the 0.01
        // tolerance, so even a small correction would be noticed.
        var start = at ?? Cell((int)previous!.Value.X, (int)previous.Value.Y) + new Vector3(0.8f, 0f, 0f);
        character.Transform.Position = start;
        if (previous is { } p) character.Actions!.SetTemporalData("prevBoardPiece", p);
        if (published is { } q) character.Actions!.SetTemporalData("boardPiece", q);
        var input = demo.manager.tileSwitchInput!.IsInputEnabled();
        Match3Logic.RaiseLevelLoaded();
        Assert.True(host.RunUntil(() => IsAfter(character), 600));
        // Without a published cell the character is shifted by AWAY_Z towards negative z and keeps
        // its x and y.
        var expected = ends == "away" ? start - new Vector3(0f, 0f, MoveCharacterAction.AWAY_Z) : start;
        Assert.True(Vector3.Distance(expected, character.Transform.Position) < 0.01f, character.Transform.Position.ToString());
        Assert.Equal(input, demo.manager.tileSwitchInput!.IsInputEnabled());
    }

    [Fact]
    public void A_first_move_from_nowhere_flies_in_from_beside_the_board()
    {
        // No previous cell is published, which is what makes this a first move.
        var character = Make("Walker", Move(",\"moveSpeed\":400"), After);
        character.Actions!.SetTemporalData("boardPiece", new Vector2(1, 3));
        var seenFarSide = false;
        Match3Logic.RaiseLevelLoaded();
        Assert.True(host.RunUntil(() =>
        {
            // Sampled on every frame, because the far position is passed only on the way and is
            // gone by the time After is current.
            seenFarSide |= character.Transform.Position.X > 50f;
            return IsAfter(character);
        }, 600));
        Assert.True(seenFarSide);
        Assert.True(Vector3.Distance(Spot(1, 3), character.Transform.Position) < 0.01f);
    }

    [Fact]
    public void An_arch_lowers_the_middle_point_by_its_height_for_each_cell()
    {
        // The plain middle is (2, 0, 1). The move spans 4 cells at height 0.5, so z drops by 2 to
        // -1; with height 0 the plain middle stays.
        var middle = MoveCharacterAction.ArchMiddle(new Vector3(0, 0, 0), new Vector3(4, 0, 2), new Vector2(0, 0), new Vector2(4, 0), 0.5f);
        Assert.Equal(new Vector3(2, 0, -1), middle);
        Assert.Equal(new Vector3(2, 0, 1), MoveCharacterAction.ArchMiddle(new Vector3(0, 0, 0), new Vector3(4, 0, 2), new Vector2(0, 0), new Vector2(4, 0), 0f));
    }

    /// <summary>
    /// The published text is a key with an optional variant: alone it publishes column 5, row 0,
    /// "none" publishes the default vector, "off" a cell outside the board, and null publishes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("\"actionName\":\"Face\"", "boardPiece", "")]
    [InlineData("\"actionName\":\"Face\",\"boardPieceKey\":2", "nextBoardPiece", "")]
    [InlineData("\"actionName\":\"Face\"", null, LookAtCharacterToBoardPieceAction.EMPTY)]
    [InlineData("\"actionName\":\"Face\"", "boardPiece:none", LookAtCharacterToBoardPieceAction.NOT_VALID)]
    [InlineData("\"actionName\":\"Face\"", "boardPiece:off", LookAtCharacterToBoardPieceAction.NO_PIECE)]
    public void A_look_at_step_faces_its_cell_or_logs_why_it_cannot(string keys, string? published, string error)
    {
        var character = Make("Looker", Stored("LookAtCharacterToBoardPieceAction", keys + ",\"speed\":100"), After);
        character.Transform.Position = Cell(0, 5);
        var parts = published?.Split(':');
        if (parts != null)
            character.Actions!.SetTemporalData(parts[0], parts.Length == 1 ? new Vector2(5, 0) : parts[1] == "none" ? AbstractAction.defaultVector : new Vector2(9, 9));
        Match3Logic.RaiseLevelLoaded();
        // Holds for the error cases too: a step that cannot face its cell must still finish, or
        // the steps after it would never run.
        Assert.True(host.RunUntil(() => IsAfter(character), 600));
        if (error.Length > 0)
        {
            Assert.Contains(host.Log.Lines, l => l.Text.Contains(error, StringComparison.Ordinal));
            Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
            return;
        }
        // Up (the y axis) now points from the character towards the cell.
        var up = Vector3.Transform(Vector3.UnitY, character.Transform.Rotation);
        var towards = Vector3.Normalize(Cell(5, 0) - character.Transform.Position);
        // A dot product above 0.99 allows roughly 8 degrees between the two directions.
        Assert.True(Vector3.Dot(up, towards) > 0.99f, up + " vs " + towards);
    }

    [Fact]
    public void A_new_look_at_record_faces_the_next_cell()
    {
        // A record created in code starts with nextBoardPiece, while a stored step without the key
        // reads boardPiece, as the first look-at case shows.
        Assert.Equal(AbstractAction.AbstractActionData.ActionKey.nextBoardPiece, new LookAtCharacterToBoardPieceAction.LookAtCharacterToBoardPieceActionData().boardPieceKey);
    }

    [Fact]
    public void A_placing_step_waits_for_the_board_then_stands_over_its_cell_turned_by_its_offset()
    {
        var character = Make("Placed", Stored("SetCharacterOnBoardAction", "\"actionName\":\"Arrive\",\"x\":2,\"y\":4,\"offsetZ\":30"), After);
        var start = character.Transform.Position;
        Match3Logic.RaiseLevelLoaded();
        // The level is loaded but the board is not shown yet, so the character must not have
        // moved.
        host.Step(3);
        Assert.Equal(start, character.Transform.Position);
        Match3Logic.RaiseShowBoard(0f, 0f);
        host.Step(2);
        Assert.True(IsAfter(character));
        Assert.True(Vector3.Distance(Spot(2, 4), character.Transform.Position) < 0.01f);
        Assert.Equal(new Vector2(2, 4), Published(character, "boardPiece"));
        // Both keys get the cell, so a move that follows has a previous cell to start from.
        Assert.Equal(new Vector2(2, 4), Published(character, "prevBoardPiece"));
        Assert.Equal(30f, character.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_destroy_character_step_removes_the_character_after_its_delay()
    {
        var character = Make("Leaver", Stored("DestroyCharacterAction", "\"actionName\":\"Leave\",\"delay\":2"));
        Match3Logic.RaiseLevelLoaded();
        // Checks at 1.8 and about 2.2 seconds, on either side of the 2 second delay, so that
        // rounding to whole frames cannot change the result.
        host.Step((int)(1.8f / host.FrameDelta));
        Assert.True(character.IsAlive());
        host.Step((int)(0.4f / host.FrameDelta));
        Assert.False(character.IsAlive());
    }
}
