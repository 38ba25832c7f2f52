namespace Quor.Game.Tests.Levels;

/// <summary>How many levels each chapter of the shipped catalogue has, so tests follow the content as levels are added.</summary>
public static class ShippedCounts
{
    private static readonly Lazy<Dictionary<string, int>> counts = new(() =>
    {
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        return catalogue.RootElement.GetProperty("chapter").EnumerateObject().ToDictionary(c => c.Name, c => c.Value.GetProperty("coreMemories").GetArrayLength());
    });

    public static int Levels(string chapter) => counts.Value[chapter];

    public static int Orvessa => Levels("Orvessa");

    public static int Velmoran => Levels("Velmoran");

    public static int OrvessaLevel0 => Levels("Orvessa Level 0");
}
