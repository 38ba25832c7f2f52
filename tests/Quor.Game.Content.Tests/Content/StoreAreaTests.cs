/*
 * Checks how the store settles on one configuration for the running device and what its lookups
 * answer from it. The device's entry is taken first, its missing parts are filled from the common
 * settings, and without either there is no configuration at all. Area builds a store from a
 * fragment, mostly starting with Common, while Config reads a bare device configuration for the
 * merging tests. The last test stands apart: it checks from which level a promotion element shows.
 */
using Core.Json;
using Core.Json.Areas;
using QuorCasual.Payments;

namespace Quor.Game.Tests.Content;

public sealed class StoreAreaTests : ContentTest
{
    /// <summary>
    /// The pop-ups cover three cases: lose_moves lists a package that does not exist ('gone'),
    /// lose_lives lists none, and store does not begin with 'lose'.
    /// </summary>
    private const string Common = @"'commonConfig':{'softToHardCurrencyConversionFactor':0.5,
        'virtualPaymentsConfig':[{'virtualPaymentId':'coins_small'},{'virtualPaymentId':'coins_big'}],
        'virtualItemUnitaryCostConfig':[{'virtualItemId':'LIFES','unitaryCost':200}],
        'virtualPopUpsConfig':[{'popUpId':'lose_moves','paymentIds':['coins_small','gone','coins_big']},{'popUpId':'lose_lives'},{'popUpId':'store'}]}";

    /// <summary>
    /// The braces are added here, so callers pass bare members and join them with commas.
    /// </summary>
    private static Store Area(string store) => new DataConf(Doc("{'storeData':{" + store + "}}")).store;

    [Fact]
    public void A_device_entry_in_lower_case_is_found_for_the_device()
    {
        // The ios entry comes first with a different factor, so a result of 2 proves that the
        // entry was chosen by device and not by position.
        var store = Area(Common + ",'devicesConfig':[{'deviceId':'ios','softToHardCurrencyConversionFactor':9},{'deviceId':'android','softToHardCurrencyConversionFactor':2}]");
        Assert.Equal("android", store.DeviceConfig!.deviceId);
        Assert.Equal(2f, store.GetSoftToHardCurrencyConversionFactor());
    }

    [Fact]
    public void Missing_parts_of_the_device_entry_come_from_the_common_settings()
    {
        // An empty pop-up list counts as missing and is replaced by the common one. A list with
        // entries is kept whole: 'device_only' stands alone and the common packages are not added
        // to it.
        var store = Area(Common + ",'devicesConfig':[{'deviceId':'Android','virtualPopUpsConfig':[],'virtualPaymentsConfig':[{'virtualPaymentId':'device_only'}]}]");
        var applied = store.DeviceConfig!;
        Assert.Equal(["lose_moves", "lose_lives", "store"], applied.virtualPopUpsConfig!.Select(p => p.popUpId));
        Assert.Equal(["device_only"], applied.virtualPaymentsConfig!.Select(p => p.virtualPaymentId));
        Assert.Equal(0.5f, applied.softToHardCurrencyConversionFactor); // absent reads -1: the common factor
        Assert.Equal(200, store.GetUnitaryCost(VirtualItemData.VirtualItemIds.LIFES));
    }

    /// <summary>
    /// Only -1 means unset and falls back to the common 0.5. Zero is a real factor and must be
    /// kept, so a test for 'greater than zero' would break the second row.
    /// </summary>
    [Theory]
    [InlineData("-1", 0.5f)]
    [InlineData("0", 0f)]
    [InlineData("3", 3f)]
    public void The_device_conversion_factor_is_kept_when_set(string factor, float applied)
    {
        var store = Area(Common + ",'devicesConfig':[{'deviceId':'ANDROID','softToHardCurrencyConversionFactor':" + factor + "}]");
        Assert.Equal(applied, store.GetSoftToHardCurrencyConversionFactor());
    }

    [Fact]
    public void Without_any_configuration_lookups_answer_none()
    {
        // The only entry is for another device and there are no common settings, so nothing can be
        // applied. Numbers then answer -1, single objects null, and the search by root an empty
        // list; the problem is also logged.
        var store = Area("'devicesConfig':[{'deviceId':'ios'}]");
        Assert.Null(store.DeviceConfig);
        Assert.Equal(-1, store.GetUnitaryCost(VirtualItemData.VirtualItemIds.LIFES));
        Assert.Equal(-1f, store.GetSoftToHardCurrencyConversionFactor());
        Assert.Null(store.GetVirtualPaymentPopUpConfig("lose_moves"));
        Assert.Empty(store.GetVirtualPopUpIdsWithRoot("lose")!);
        Assert.True(Logged("[Store] Wrong configuration. Empty device config."));
    }

    [Fact]
    public void Pop_up_packages_skip_unknown_identifiers_and_units_default_to_minus_one()
    {
        var store = Area(Common);
        // Packages come in the order of the pop-up's own list, with 'gone' left out. A pop-up
        // without a list and an unknown pop-up both give null instead of an empty list.
        Assert.Equal(["coins_small", "coins_big"], store.GetVirtualPaymentsConfigFromPopUp("lose_moves")!.Select(p => p.virtualPaymentId));
        Assert.Null(store.GetVirtualPaymentsConfigFromPopUp("lose_lives"));
        Assert.Null(store.GetVirtualPaymentsConfigFromPopUp("unknown"));
        Assert.Equal(["lose_moves", "lose_lives"], store.GetVirtualPopUpIdsWithRoot("lose"));
        Assert.Equal(-1, store.GetUnitaryCost(VirtualItemData.VirtualItemIds.MOVES));
    }

    /// <summary>
    /// This reads the object directly, without a store, so no common settings are filled in and an
    /// absent list stays absent.
    /// </summary>
    private static StoreDeviceConfig Config(string json) =>
        Quor.Engine.Json.DocumentReader.Read<StoreDeviceConfig>(json.Replace('\'', '"'))!;

    [Fact]
    public void Merging_keeps_the_first_of_equal_entries_then_the_second_configurations_others()
    {
        var store = Area(Common);
        var first = Config("{'virtualPaymentsConfig':[{'virtualPaymentId':'a','packageCost':1},{'virtualPaymentId':'b'}],'virtualPopUpsConfig':[{'popUpId':'p'}]}");
        var second = Config("{'virtualPaymentsConfig':[{'virtualPaymentId':'a','packageCost':2},{'virtualPaymentId':'c'}],'virtualPopUpsConfig':[{'popUpId':'p'},{'popUpId':'q'}]}");

        var merged = store.AddConfig(first, second);

        Assert.Equal(["a", "b", "c"], merged.virtualPaymentsConfig!.Select(p => p.virtualPaymentId));
        // Both inputs have a package 'a', costing 1 and 2. The cost of 1 shows that the first
        // configuration's entry was kept whole.
        Assert.Equal(1, merged.virtualPaymentsConfig![0].packageCost);
        Assert.Equal(["p", "q"], merged.virtualPopUpsConfig!.Select(p => p.popUpId));
        Assert.Null(merged.deviceId);
        Assert.Equal(-1f, merged.softToHardCurrencyConversionFactor);
    }

    [Fact]
    public void Merging_without_a_second_package_list_takes_the_applied_packages()
    {
        var store = Area(Common);
        var first = Config("{'virtualPaymentsConfig':[{'virtualPaymentId':'a'}],'virtualPopUpsConfig':[{'popUpId':'p'}]}");
        var merged = store.AddConfig(first, Config("{}"));
        // The second configuration has no packages, so the store's own applied list is the result
        // and the first one's 'a' does not appear. Pop-ups behave differently: the first one's 'p'
        // is kept.
        Assert.Equal(["coins_small", "coins_big"], merged.virtualPaymentsConfig!.Select(p => p.virtualPaymentId));
        Assert.Equal(["p"], merged.virtualPopUpsConfig!.Select(p => p.popUpId));
        // With one argument the store's applied configuration takes the first place, so its
        // packages come before 'x'.
        Assert.Equal(["coins_small", "coins_big", "x"],
            store.AddConfig(Config("{'virtualPaymentsConfig':[{'virtualPaymentId':'x'}]}")).virtualPaymentsConfig!.Select(p => p.virtualPaymentId));
    }

    /// <summary>
    /// An element shows once its level is at most farthest + 1: level 5 is hidden at 3 and shown at
    /// 4. With nothing finished the farthest is -1, which hides level 1 too. Without level
    /// activation the number is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 5, -1, true)]
    [InlineData(true, 1, -1, false)]
    [InlineData(true, 1, 0, true)]
    [InlineData(true, 5, 3, false)]
    [InlineData(true, 5, 4, true)]
    public void Promotion_elements_show_from_their_level_on(bool hasLevelActivation, int levelNumber, int farthest, bool shows)
    {
        // The delegate is static, so each row has to set it before asking. It answers only for
        // Orvessa, which ties the result to the element's map.
        AbstractPromotionElement.FarthestFinishedLevel = chapter => chapter == "Orvessa" ? farthest : -1;
        var element = new MapElement { hasLevelActivation = hasLevelActivation, levelNumber = levelNumber, map = "Orvessa" };
        Assert.Equal(shows, element.HasToShow());
    }
}
