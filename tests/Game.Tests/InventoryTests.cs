/*
 * Checks how the static InventoryWrapper and InventorySystem price items, move balances, raise
 * change events and ask for saves. The constructor turns each coin or item change into a line of
 * text in events, so a test can compare what happened and in which order. GameWorld resets the
 * static state and counts saves instead of storing them. xUnit makes a new instance for each test
 * case, so the balances and prices one case changes do not reach the next.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public class InventoryTests : IDisposable
{
    private readonly GameWorld world = new();
    /// <summary>
    /// A line holds the kind, the id, the balance after the change and the signed change: three
    /// stars given from zero read "item shapeshift_star 3 3".
    /// </summary>
    private readonly List<string> events = new();

    public InventoryTests()
    {
        // The world field is initialized before this body runs, so the statics are already reset.
        // Without this registration the two handlers below hear nothing.
        InventoryWrapper.RegisterEvents();
        InventoryWrapper.OnCurrencyBalanceChanged += (id, balance, added) => events.Add($"coins {id} {balance} {added}");
        InventoryWrapper.OnItemBalanceChanged += (id, balance, added) => events.Add($"item {id} {balance} {added}");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_table_holds_every_item_at_zero_in_the_savegames_order()
    {
        Assert.Equal(
            ["currency_coin", "shapeshift_cube", "shapeshift_star", "shapeshift_molecule", "boost_item_id",
             "bigger_shapeshift_reservoir_item_id", "bigger_nitro_reservoir_item_id", "levelpack_one_item_id", "next_episode_id"],
            InventorySystem.instance.Inventory.Keys);
        Assert.All(InventorySystem.instance.Inventory.Values, i => Assert.Equal(0, i.Balance));
        Assert.Equal([0, 100, 100, 100, 100, 4000, 2000, 3000, 3000], InventorySystem.instance.Inventory.Values.Select(i => i.CoinPrice));
        Assert.True(InventorySystem.instance.Initialized);
        // Packs are found by id although they are not among the inventory's keys, and an unknown
        // id gives null here.
        Assert.Equal(1000, InventoryWrapper.GetItemById("morph_pack_small_item_id")!.CoinPrice);
        Assert.Null(InventoryWrapper.GetItemById("nothing"));
    }

    [Fact]
    public void A_purchase_takes_the_coins_first_then_adds_the_items_then_saves()
    {
        GiveCoins(350);

        InventoryWrapper.BuyItem(InventoryWrapper.MorphStarItemID, 3);

        // Three stars at 100 cost 300, so 350 leaves 50. The coin line has to come first.
        Assert.Equal(["coins currency_coin 50 -300", "item shapeshift_star 3 3"], events);
        Assert.Equal(50, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(1, world.SaveCalls);
    }

    /// <summary>
    /// Ties go to the even neighbour: 250.5 takes 250 and 251.5 takes 252. Rounding halves up would
    /// break the 250.5 and 2.5 cases.
    /// </summary>
    [Theory]
    [InlineData(250.5, 250)]
    [InlineData(251.5, 252)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(99.4, 99)]
    public void An_items_cost_rounds_half_to_even(double price, int taken)
    {
        GiveCoins(1000);
        InventoryWrapper.GetItemById(InventoryWrapper.BoostItemID)!.CoinPrice = price;

        InventoryWrapper.BuyItem(InventoryWrapper.BoostItemID, 1);

        Assert.Equal(1000 - taken, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
    }

    // The cost is amount times base price, then times the part left after the reduction: near a half that
    // order decides the rounding (3 × 80.5 would be exactly 241.5 and round to 242).
    [Theory]
    [InlineData(3, 0.195, 241)]
    [InlineData(3, 0.305, 209)]
    [InlineData(3, 0.725, 82)]
    [InlineData(3, 0.775, 68)]
    [InlineData(2, 0.5, 100)]
    public void A_reduced_cost_multiplies_amount_and_base_price_before_the_reduction(int amount, double reduction, int taken)
    {
        GiveCoins(1000);
        InventoryWrapper.ReduceItemPrice(InventoryWrapper.MorphCubeItemID, reduction);

        // With 0.305 the cost is 300 × 0.695, nominally 208.5. An exact tie would go to the even
        // 208, so the expected 209 shows that the floating-point product lies just above the half.
        InventoryWrapper.BuyItem(InventoryWrapper.MorphCubeItemID, amount);

        Assert.Equal(1000 - taken, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(amount, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
    }

    // The check once compared the unrounded 241.49... with the coins, so a player holding exactly the 241
    // that the purchase takes was refused.
    [Theory]
    [InlineData(0.195, 241, true)]
    [InlineData(0.195, 240, false)]
    [InlineData(0, 300, true)]
    [InlineData(0, 299, false)]
    public void The_affordability_check_asks_for_the_coins_the_purchase_takes(double reduction, int coins, bool bought)
    {
        GiveCoins(coins);
        InventoryWrapper.ReduceItemPrice(InventoryWrapper.BoostItemID, reduction);
        var cost = InventoryWrapper.CoinCost(InventoryWrapper.BoostItemID, 3);

        // Three boosts less 19.5 % come to 241 coins, so 240 is one short. The purchase is tried
        // either way, which holds CanAfford, CoinCost and BuyItem to the same number.
        Assert.Equal(bought, InventoryWrapper.CanAfford(InventoryWrapper.BoostItemID, 3));
        InventoryWrapper.BuyItem(InventoryWrapper.BoostItemID, 3);

        Assert.Equal(bought ? coins - cost : coins, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(bought ? 3 : 0, InventoryWrapper.GetItemBalance(InventoryWrapper.BoostItemID));
    }

    [Fact]
    public void A_reduced_price_applies_to_the_cost_and_a_pack_price_is_truncated()
    {
        InventoryWrapper.ReduceItemPrice(InventoryWrapper.NextEpisodeID, 0.5);
        Assert.Equal(1500, InventoryWrapper.GetItemById(InventoryWrapper.NextEpisodeID)!.CoinPrice);

        GiveCoins(1000);
        // A pack drops the fraction and costs 499 here, leaving 501. The rounding that BuyItem
        // uses would take 500.
        InventoryWrapper.GetItemById(InventoryWrapper.MorphPack3xCubeItemID)!.CoinPrice = 499.9;
        InventoryWrapper.BuyItemPack(InventoryWrapper.MorphPack3xCubeItemID);
        Assert.Equal(501, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
    }

    [Fact]
    public void A_pack_adds_its_items_in_order_then_takes_the_coins_and_is_refused_silently_when_too_dear()
    {
        GiveCoins(999);
        using var log = Log.Capture();
        // Four refusals: a pack that costs one coin too much, an unknown id, an item that is no
        // pack, and null. The boost costs only 100, so it is not refused for lack of coins.
        InventoryWrapper.BuyItemPack(InventoryWrapper.MorphPackSmallItemID);
        InventoryWrapper.BuyItemPack("not_a_pack");
        InventoryWrapper.BuyItemPack(InventoryWrapper.BoostItemID);
        InventoryWrapper.BuyItemPack(null);
        Assert.Empty(events);
        Assert.Empty(log.Lines);
        // Zero also shows that giving coins does not save by itself.
        Assert.Equal(0, world.SaveCalls);

        GiveCoins(1);
        InventoryWrapper.BuyItemPack(InventoryWrapper.MorphPackSmallItemID);

        // Items come first and the coins last, the reverse of BuyItem, and the whole pack makes a
        // single save.
        Assert.Equal(
            ["item shapeshift_cube 3 3", "item shapeshift_star 3 3", "item shapeshift_molecule 3 3", "coins currency_coin 0 -1000"],
            events);
        Assert.Equal(1, world.SaveCalls);
    }

    [Fact]
    public void A_purchase_without_enough_coins_changes_nothing()
    {
        // Three cubes cost 300, so this is one coin short. Unlike a refused pack, a refused item
        // logs a warning.
        GiveCoins(299);
        using var log = Log.Capture();

        InventoryWrapper.BuyItem(InventoryWrapper.MorphCubeItemID, 3);

        Assert.Empty(events);
        Assert.Equal(299, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(0, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(0, world.SaveCalls);
        Assert.True(log.Contains("The item shapeshift_cube is not affordable!", LogLevel.Warning));
    }

    [Fact]
    public void A_held_non_consumable_is_not_bought_again_and_no_coins_are_taken()
    {
        GiveCoins(5000);
        InventoryWrapper.BuyItem(InventoryWrapper.BiggerBoostReservoirItemID, 1);
        Assert.Equal(3000, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        // Drops the first purchase's lines, so the empty list below speaks for the second attempt
        // alone. The save count keeps its 1.
        events.Clear();
        using var log = Log.Capture();

        InventoryWrapper.BuyItem(InventoryWrapper.BiggerBoostReservoirItemID, 1);

        Assert.Empty(events);
        Assert.Equal(3000, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(1, InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerBoostReservoirItemID));
        Assert.Equal(1, world.SaveCalls);
        Assert.True(log.Contains("You already have one bigger_nitro_reservoir_item_id. You cannot add more.", LogLevel.Warning));
    }

    [Fact]
    public void A_non_consumable_is_held_once_whatever_amount_is_given()
    {
        // The amount 5 is cut to 1 in both the balance and the reported change; the second call
        // adds nothing and warns.
        InventoryWrapper.GiveItem(InventoryWrapper.BiggerBoostReservoirItemID, 5);
        using var log = Log.Capture();
        InventoryWrapper.GiveItem(InventoryWrapper.BiggerBoostReservoirItemID, 5);

        Assert.Equal(1, InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerBoostReservoirItemID));
        Assert.Equal(["item bigger_nitro_reservoir_item_id 1 1"], events);
        Assert.True(log.Contains("You already have one bigger_nitro_reservoir_item_id. You cannot add more.", LogLevel.Warning));
    }

    [Fact]
    public void Coins_cannot_be_used_up_but_can_be_removed_below_zero()
    {
        GiveCoins(10);
        using var log = Log.Capture();

        // TakeItem uses up consumables and refuses coins with a warning. RemoveItem accepts coins
        // and has no floor at zero, so 10 - 15 leaves -5.
        InventoryWrapper.TakeItem(InventoryWrapper.CoinCurrencyItemID, 5);
        Assert.Equal(10, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.True(log.Contains("You are trying to use a non-consumabe item.", LogLevel.Warning));

        InventoryWrapper.RemoveItem(InventoryWrapper.CoinCurrencyItemID, 15);
        InventoryWrapper.GiveItem(InventoryWrapper.BoostItemID, 2);
        InventoryWrapper.TakeItem(InventoryWrapper.BoostItemID, 1);
        Assert.Equal(["coins currency_coin -5 -15", "item boost_item_id 2 2", "item boost_item_id 1 -1"], events);
    }

    [Fact]
    public void The_relays_pass_each_change_once_while_registered_and_none_after()
    {
        // The constructor has registered once already, so these are the second and third calls.
        // One line for one change shows that repeats do not add further handlers.
        InventoryWrapper.RegisterEvents();
        InventoryWrapper.RegisterEvents();
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, 5);
        Assert.Equal(["coins currency_coin 5 5"], events);

        InventoryWrapper.DeregisterEvents();
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, 5);
        // Only the notification stops; the balance still grows to 10.
        Assert.Single(events);
        Assert.Equal(10, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
    }

    [Fact]
    public void An_unknown_id_fails_clearly()
    {
        // These calls throw for an unknown id, where GetItemById returns null and BuyItemPack does
        // nothing.
        Assert.Throws<KeyNotFoundException>(() => InventoryWrapper.GetItemBalance("nothing"));
        Assert.Throws<KeyNotFoundException>(() => InventoryWrapper.GiveItem("nothing", 1));
        Assert.Throws<KeyNotFoundException>(() => InventoryWrapper.BuyItem("nothing", 1));
    }

    /// <summary>Gives coins without recording their event, so the cases see only what they do themselves.</summary>
    private void GiveCoins(int amount)
    {
        // Cuts off just the lines this call adds at the end, so events recorded earlier in the
        // test stay.
        var before = events.Count;
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, amount);
        events.RemoveRange(before, events.Count - before);
    }
}
