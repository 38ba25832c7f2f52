/*
 * Checks the settings area's lookups: icon by quantity, price by minutes, sprite names and the
 * advert identifier. Area wraps a fragment in a settings object and reads it through DataConf, and
 * two of the results, icons and gates, are shared by the rows of a theory. Much of the checking is
 * about borders and misses, where a lookup has to give a plain default.
 */
using Core.Json;
using Core.Json.Areas;

namespace Quor.Game.Tests.Content;

public sealed class SettingsAreaTests : ContentTest
{
    private static Settings Area(string settings) => new DataConf(Doc("{'settings':" + settings + "}")).settings;

    /// <summary>
    /// Two coins rows share the threshold 500, and the earlier one has to win, so the order of the
    /// rows matters.
    /// </summary>
    private static readonly Settings icons = Area(@"{'ItemsQuanitityToImageSettings':[
        {'name':'coins','quantity':100,'key':'small'},
        {'name':'coins','quantity':500,'key':'big'},
        {'name':'gems','quantity':50,'key':'gem_small'},
        {'name':'coins','quantity':500,'key':'big_second'},
        {'name':'stars','quantity':9999,'key':'never'}]}");

    /// <summary>
    /// A threshold includes its own quantity: 100 coins are still 'small' and 101 are 'big'. Above
    /// the largest one the key itself comes back, as with 600. The row at 9999 is not used at all,
    /// not even for a quantity of 9999.
    /// </summary>
    [Theory]
    [InlineData("coins", 50, "small")]
    [InlineData("coins", 100, "small")]
    [InlineData("coins", 101, "big")]
    [InlineData("coins", 500, "big")]
    [InlineData("coins", 600, "coins")]
    [InlineData("gems", 1, "gem_small")]
    [InlineData("stars", 1, "stars")]
    [InlineData("stars", 9999, "stars")]
    [InlineData("unknown", 1, "unknown")]
    public void Icon_by_quantity_takes_the_smallest_threshold_that_covers_it(string key, int quantity, string icon) =>
        Assert.Equal(icon, icons.GetIconFromKeyAndQuantity(key, quantity));

    [Fact]
    public void The_icon_key_keeps_its_spelling_in_the_document()
    {
        var written = Quor.Engine.Json.DocumentWriter.Write(new SettingsDataJson());
        // The odd spelling is the key that documents use, as in the fragment above; correcting it
        // would stop those rows from being read.
        Assert.Contains("\"ItemsQuanitityToImageSettings\"", written);
        Assert.Contains("\"MaxLives\"", written);
        Assert.Contains("\"bundlesSize\"", written);
    }

    private static readonly Settings gates = Area(@"{'costHardCoinsPerTime':[{'time':30,'cost':10},{'time':60,'cost':20}],
        'blockOfMinutesAfterLimit':30,'costPerBlock':5}");

    /// <summary>
    /// Up to 60 minutes the first gate that covers the time sets the price, so 45 costs 20. Beyond
    /// it only full blocks of 30 are added to the last gate's cost: 100 is 40 over, one block, 20 +
    /// 5 = 25; 120 is two blocks, 30.
    /// </summary>
    [Theory]
    [InlineData(20, 10)]
    [InlineData(30, 10)]
    [InlineData(45, 20)]
    [InlineData(60, 20)]
    [InlineData(100, 25)]
    [InlineData(120, 30)]
    public void Cost_per_minute_uses_gates_then_blocks_beyond_the_last(int minutes, int cost) =>
        Assert.Equal(cost, gates.GetCostPerMinute(minutes));

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(1000)]
    public void Without_gates_or_blocks_time_costs_nothing(int minutes) =>
        Assert.Equal(0, Area("{}").GetCostPerMinute(minutes));

    [Fact]
    public void Cost_gates_read_from_text_fall_back_to_their_defaults()
    {
        var read = Settings.DeserializeCostHardCoinsPerTime("{\"costHardCoinsPerTime\":[{\"time\":15},{\"cost\":7,\"time\":90}]}");
        // The first entry has no cost and gets 40. A value that is no array, or text that is no
        // JSON, gives an empty list and no exception.
        Assert.Equal([(15, 40), (90, 7)], read.Select(g => (g.time, g.cost)));
        Assert.Empty(Settings.DeserializeCostHardCoinsPerTime("{\"costHardCoinsPerTime\":3}"));
        Assert.Empty(Settings.DeserializeCostHardCoinsPerTime("not json"));
    }

    [Fact]
    public void Sprite_names_and_share_chapters_answer_misses_quietly()
    {
        var area = Area(@"{'atlasImageSettings':[{'name':'Blaster','spriteName':'pu_blaster'}],
            'atlasTileSettings':[{'tile':1,'spriteName':'bomb'}],'atlasColorSettings':[{'color':2,'spriteName':'blue'}],
            'useTestsAdsIds':true,'testRewardsBoostVideoAdIdAndroid':'test','rewardsBoostVideoAdIdIOS':'ios'}");
        Assert.Equal("pu_blaster", area.GetSpriteNameFromKey("Blaster"));
        Assert.Equal("", area.GetSpriteNameFromKey("Saw"));
        Assert.Equal("bomb", area.GetSpriteNameFromTile(1));
        Assert.Equal("", area.GetSpriteNameFromTile(0));
        Assert.Equal("blue", area.GetSpriteNameFromColor(2));
        Assert.False(area.ShowShareMekkans("Orvessa"));
        // The test flag is on, so the test identifier is chosen.
        Assert.Equal("test", area.RewardsBoostVideoAdId());
    }
}
