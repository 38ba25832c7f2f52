using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Levels;

/// <summary>How many board layouts the repository ships for a chapter folder (the catalogue's level count).</summary>
public static class ShippedLayouts
{
    public static int Count(string chapterFolder) =>
        Directory.GetFiles(Path.Combine(HeadlessHost.FindRepoFolder("data")!, "content", "Levels", chapterFolder, "src"), "*.json").Length;
}
