/*
 * Checks that DataStore saves objects as JSON under the persistent folder and loads them back by
 * relative path. A path starting with resourcesPath is read from the registered resources instead
 * and cannot be written. Absence gives null, while a refused path or unreadable text raises an
 * exception, so callers must handle the two differently.
 */
using Quor.Engine.Json;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

public sealed class DataStoreTests : ContentTest
{
    public sealed class Record
    {
        public string name = "";
        public int count;
        public List<int> values = new();
    }

    [Fact]
    public void A_saved_object_loads_back_from_a_new_folder_as_compact_json()
    {
        var record = new Record { name = "Wall", count = 3, values = { 1, 2 } };
        // Neither Store nor deep exists yet, so Save has to create both levels.
        DataStore.Save(record, "Store/deep/record.json");

        var file = Path.Combine(P, "Store", "deep", "record.json");
        var text = File.ReadAllText(file);
        Assert.DoesNotContain("\n", text);
        var back = DataStore.Load<Record>("Store/deep/record.json");
        Assert.NotNull(back);
        Assert.Equal(("Wall", 3), (back!.name, back.count));
        Assert.Equal(new[] { 1, 2 }, back.values);
    }

    [Fact]
    public void A_missing_file_or_resource_loads_as_nothing_and_a_resource_reads_by_its_name()
    {
        Assert.Null(DataStore.Load<Record>("Store/none.json"));
        Assert.Null(DataStore.Load<Record>(DataStore.resourcesPath + "/NoSuchStore.txt"));
        RegisterText("StoreSample", "{\"name\":\"Built\",\"count\":7}");
        // The resource is registered without an extension, so the ".json" in the path must be
        // dropped before the lookup.
        var builtIn = DataStore.Load<Record>(DataStore.resourcesPath + "/StoreSample.json");
        Assert.Equal(("Built", 7), (builtIn!.name, builtIn.count));
    }

    /// <summary>
    /// The second path goes down one folder and up two, so it ends outside although it starts
    /// inside; checking just the beginning of a path would miss it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("Store/../../outside.json")]
    [InlineData("/tmp/b101-outside.json")]
    [InlineData("")]
    [InlineData(DataStore.resourcesPath + "/Written.txt")]
    public void Writes_outside_the_persistent_folder_or_into_the_resources_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => DataStore.Save(new Record(), path));
        Assert.False(File.Exists("/tmp/b101-outside.json"));
    }

    [Fact]
    public void Text_that_does_not_read_as_the_type_is_raised_to_the_caller()
    {
        Directory.CreateDirectory(Path.Combine(P, "Store"));
        // Wrong in two ways: "many" is no integer and the closing brace is missing.
        File.WriteAllText(Path.Combine(P, "Store", "broken.json"), "{\"count\": \"many\"");
        Assert.ThrowsAny<DocumentException>(() => DataStore.Load<Record>("Store/broken.json"));
    }
}
