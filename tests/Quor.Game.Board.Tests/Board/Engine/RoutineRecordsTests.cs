/*
 * Checks RoutineRecords.MakeAhead through the world's count of running routines and the identity
 * of the record. The record is passed to StartRoutine, which must hand back that same object
 * running on the same host, and stopping it ends the record again.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Engine;

/// <summary>A routine record made ahead has ended and serves its host's next start; an inactive or gone host gets none.</summary>
public sealed class RoutineRecordsTests : EngineFixture
{
    [Fact]
    public void A_record_made_ahead_has_ended_and_the_next_start_runs_in_it_like_a_new_one()
    {
        Build("1 2");
        var running = host.World.Routines.RunningCount;
        var record = RoutineRecords.MakeAhead(Score)!;
        Assert.True(record.IsDone);
        // Making a record must leave no routine behind: the count is the same as before the call.
        Assert.Equal(running, host.World.Routines.RunningCount);

        var started = Score.StartRoutine(Score.MultiplierCountdown(), record);
        Assert.Same(record, started);
        Assert.True(started.IsRunning);
        Assert.Same(Score, started.Host);
        started.Stop();
        Assert.True(record.IsDone);
    }

    public static TheoryData<string> Unfit => new() { "inactive", "destroyed" };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_host_that_cannot_run_routines_gets_no_record(string kind)
    {
        Build("1 2");
        var obj = new SceneObject("Host");
        var component = obj.Add<Match3Configuration>();
        // Both ways of losing the host happen after the component was added, so the component
        // reference itself is still at hand when MakeAhead refuses it.
        if (kind == "inactive") obj.SetActive(false);
        else Quor.Engine.Loop.World.Current.DestroyImmediate(obj);
        Assert.Null(RoutineRecords.MakeAhead(component));
    }
}
