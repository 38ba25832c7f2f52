/*
 * Runs the game's start-up with the data folder flagged as unwritable and checks that it reaches
 * the main scene, shows and logs the notice, still has its chapters, and puts nothing on disk even
 * after an explicit save call.
 */
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;

namespace Quor.Game.Tests.Hardening;

public sealed class ReadOnlyDataTests : AppTest
{
    [Fact]
    public void On_a_data_folder_that_cannot_be_written_the_game_says_so_reads_its_documents_and_plays_on_without_writing()
    {
        EngineServices.ReadOnlyData = true;

        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900), "the start-up stalled");

        var notice = World.Current.FindFirst<DataFolderNotice>();
        Assert.NotNull(notice);
        Assert.Contains("Progress will not be saved", notice!.label!.Text);
        Assert.True(Logged("The data folder cannot be written: the game plays on without saving"));
        Assert.True(QuorManager.Instance!.IsSystemReady());
        Assert.Contains(QuorManager.ORVESSA_MAP, QuorManager.Instance.gameChapters.Keys);
        QuorManager.Instance.SaveGame(true);
        // A folder that was never created passes like an empty one; existence is tested first
        // because enumerating a missing folder throws.
        Assert.False(Directory.Exists(P) && Directory.EnumerateFileSystemEntries(P).Any(), "something was written to the data folder");
        Assert.False(Logged("TIME OUT"));
    }
}
