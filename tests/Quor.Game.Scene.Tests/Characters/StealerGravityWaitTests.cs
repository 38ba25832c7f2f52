/*
 * Checks that a robbed cell, closed to falling tiles, opens again in the very frame a plain timed
 * wait of the same length ends. Theft closes the cell, starts both waits side by side and returns
 * the frame of each, so the tests need no fixed frame numbers. The other tests stop a wait midway
 * and measure what starting one allocates.
 */
using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Game.Tests.Board.Mechanics;

namespace Quor.Game.Tests.Characters;

/// <summary>The thief's cell held from refilling for a moment after a theft, one theft after another.</summary>
public class StealerGravityWaitTests : MechanicsFixture
{
    private StealerBehaviour Thief(float seconds)
    {
        Build("1 2 3", "2 3 1");
        var thief = new SceneObject("Thief").Add<StealerBehaviour>();
        thief.waitUntilGravityEnabled = seconds;
        thief.currentBoardPiece = P(0, 1);
        return thief;
    }

    private static IEnumerator Seconds(float seconds, Action done)
    {
        yield return Wait.Seconds(seconds);
        done();
    }

    /// <summary>Holds the cell, starts the wait beside a plain timed wait of the same length, and answers both frames.</summary>
    private (int Released, int Timed) Theft(StealerBehaviour thief, bool reuseRecord)
    {
        // The callback captures the variable frame itself, so timed gets the index of the step
        // being run, the same index the loop gives to released. A value of -1 means it has not
        // happened within 200 frames.
        var cell = thief.currentBoardPiece!;
        cell.AllowTileFalling = false;
        int frame = 0, released = -1, timed = -1;
        thief.StartRoutine(Seconds(thief.waitUntilGravityEnabled, () => timed = frame));
        // The first theft goes through StartRoutine and later ones through RunRoutine, so that
        // both ways of starting the wait are held to the same timing.
        if (reuseRecord) thief.RunRoutine(thief.WaitAndEnableGravity());
        else thief.StartRoutine(thief.WaitAndEnableGravity());
        for (; frame < 200 && (released < 0 || timed < 0); frame++)
        {
            host.Step(1);
            if (released < 0 && cell.AllowTileFalling) released = frame;
        }
        return (released, timed);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_cell_takes_tiles_again_in_the_frame_a_timed_wait_of_that_length_ends_theft_after_theft(float seconds)
    {
        var thief = Thief(seconds);
        var first = Theft(thief, reuseRecord: false);
        // Without the check for zero or more, two waits that never ended would both be -1 and pass
        // as equal.
        Assert.True(first.Released >= 0 && first.Released == first.Timed, $"released {first.Released}, timed {first.Timed}");
        for (var i = 0; i < 3; i++) Assert.Equal(first, Theft(thief, reuseRecord: true));
    }

    [Fact]
    public void A_wait_stopped_with_the_thief_s_routines_leaves_the_cell_held_and_the_next_theft_waits_afresh()
    {
        var thief = Thief(0.5f);
        var cell = thief.currentBoardPiece!;
        cell.AllowTileFalling = false;
        thief.StartRoutine(thief.WaitAndEnableGravity());
        host.Step(3);
        thief.StopAllRoutines();
        host.Step(60);
        // Opening the cell is the wait's last act, so stopping the routines leaves it closed until
        // another wait runs to its end.
        Assert.False(cell.AllowTileFalling);
        var again = Theft(thief, reuseRecord: true);
        // Three frames had passed in the stopped wait; the new one must last its full length and
        // not take those into account.
        Assert.True(again.Released > 3, "released after " + again.Released + " frames");
    }

    [Fact]
    public void A_theft_s_wait_makes_nothing_once_warm()
    {
        var thief = Thief(0.1f);
        // This first theft lets the one-time set-up happen outside the measurement. Only the start
        // of the second wait is measured; the frames that finish it come afterwards.
        Theft(thief, reuseRecord: true);
        var cell = thief.currentBoardPiece!;
        cell.AllowTileFalling = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        thief.RunRoutine(thief.WaitAndEnableGravity());
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(60);
        Assert.Equal(0, made);
        Assert.True(cell.AllowTileFalling);
    }
}
