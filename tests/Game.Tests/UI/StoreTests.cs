/*
 * Buys items in the store of the running game and checks coins, item balances, the stored
 * savegame, sounds and the state of the tiles. The constructor opens the store from the main menu,
 * so each test starts with it on the screen. A purchase takes two clicks: one on a tile, which
 * moves the single confirmation overlay onto it, and one on the overlay's Confirm. After a coin
 * change the tests step a frame so that the tiles show the new balance before they are clicked.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

public sealed class StoreTests : IDisposable
{
    private const string Tiles = "StoreScreen/StoreFront/Tiles";
    private readonly MenuWorld world = new();

    public StoreTests()
    {
        world.Click("MainMenu/StoreButton");
        world.Settle();
        Assert.True(MenuWorld.OnScreen("StoreScreen/StoreFront"));
    }

    public void Dispose() => world.Dispose();

    private static int Balance(string item) => InventoryWrapper.GetItemBalance(item);

    /// <summary>
    /// Sets an exact balance by giving or removing the difference. An equal balance changes
    /// nothing, so no coin change happens then.
    /// </summary>
    private static void SetCoins(int coins)
    {
        var now = Balance(InventoryWrapper.CoinCurrencyItemID);
        if (coins > now)
            InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, coins - now);
        else if (coins < now)
            InventoryWrapper.RemoveItem(InventoryWrapper.CoinCurrencyItemID, now - coins);
    }

    private static StoreContentButton Tile(int i) => MenuWorld.Get($"{Tiles}/Tile_{i}").GetComponent<StoreContentButton>()!;

    /// <summary>
    /// Reached through the StoreFront's field because the overlay changes parent when a tile is
    /// clicked, so it has no fixed scene path. Looked up at each use, as the scene is rebuilt by a
    /// restart.
    /// </summary>
    private static ConfirmationOverlay Overlay => MenuWorld.Get("StoreScreen/StoreFront").GetComponent<StoreFront>()!.confirmationOverlay!;

    /// <summary>
    /// The savegame's raw stored text; comparing it before and after an action shows whether
    /// something new was saved.
    /// </summary>
    private static string Stored => Prefs.GetString(DataPersistence.SavegamePreference, "");

    /// <summary>
    /// Unlike MenuWorld.Click this steps no frames, so the caller must step the host before
    /// checking the result.
    /// </summary>
    private void ClickOverlay(string button) =>
        world.Host.Input.Click(((RectTransform)Overlay.Transform.Find(button)!).ScreenBounds().Center);

    /// <summary>
    /// Looks for an entry whether or not it is still playing, so a short sound that has ended is
    /// found while its entry stays in the pool.
    /// </summary>
    private static bool CashRegisterPlayed() =>
        SoundManager.Instance!.PoolInUse.Any(e => e.Target == SoundManager.SFXTarget.CashReg);

    // Tile index in the grid, what it costs, what it gives.
    public static TheoryData<int, int, string, int> Items => new()
    {
        { 0, 500, InventoryWrapper.MorphCubeItemID, 3 },
        { 1, 500, InventoryWrapper.MorphStarItemID, 3 },
        { 2, 500, InventoryWrapper.MorphMoleculeItemID, 3 },
        { 3, 300, InventoryWrapper.BoostItemID, 3 },                     // the refill buys what is missing of 3
        { 5, 1000, InventoryWrapper.MorphStarItemID, 3 },
        { 6, 2000, InventoryWrapper.MorphCubeItemID, 5 },
        { 7, 3000, InventoryWrapper.MorphMoleculeItemID, 10 },
        { 8, 4000, InventoryWrapper.BiggerMorphReservoirItemID, 1 },
        { 9, 2000, InventoryWrapper.BiggerBoostReservoirItemID, 1 },
    };

    /// <summary>
    /// Tests both sides of the price: one coin short must leave the tile grey and the overlay
    /// closed, the exact price must buy and leave 0 coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_is_bought_with_enough_coins_and_greyed_out_with_too_few(int tile, int price, string item, int gained)
    {
        // The refill fills up to 3, so the boosts must be at 0 for it to give the 3 in the table;
        // with 1 left it would give 2.
        InventoryWrapper.RemoveItem(InventoryWrapper.BoostItemID, Balance(InventoryWrapper.BoostItemID));
        SetCoins(price - 1);
        world.Host.Step();
        Assert.False(Tile(tile).IsActive);
        world.Click($"{Tiles}/Tile_{tile}");
        Assert.False(Overlay.SceneObject.ActiveSelf);

        SetCoins(price);
        world.Host.Step();
        Assert.True(Tile(tile).IsActive);
        var before = Balance(item);
        // Taken after the coins were set, so a difference at the end comes from the purchase and
        // not from this preparation.
        var stored = Stored;
        world.Click($"{Tiles}/Tile_{tile}");
        Assert.True(Overlay.SceneObject.ActiveSelf);
        Assert.Same(Tile(tile).Transform, Overlay.Transform.Parent);
        ClickOverlay("Confirm");
        world.Host.Step(3);

        Assert.Equal(0, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(before + gained, Balance(item));
        Assert.False(Overlay.SceneObject.ActiveSelf);
        Assert.NotEqual(stored, Stored);
        Assert.True(CashRegisterPlayed());
        // Grey again, as 0 coins pay for nothing.
        Assert.False(Tile(tile).IsActive);
        Assert.Equal("0", MenuWorld.Get("StoreScreen/StoreFront/Coins/Value").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_overlay_covers_its_tile_and_keeps_its_buttons_inside()
    {
        SetCoins(500);
        world.Host.Step();
        world.Click($"{Tiles}/Tile_0");
        var box = ((RectTransform)Overlay.Transform).ScreenBounds();
        var tile = ((RectTransform)Tile(0).Transform).ScreenBounds();
        // Compared by Near, because the two rectangles come from different transforms and may
        // differ by rounding.
        Assert.Equal((tile.XMin, tile.YMin, tile.XMax, tile.YMax), (box.XMin, box.YMin, box.XMax, box.YMax), new Near());
        foreach (var graphic in Overlay.GetComponentsInChildren<Graphic>())
        {
            var b = graphic.RectTransform.ScreenBounds();
            Assert.True(b.XMin >= box.XMin - 0.5f && b.XMax <= box.XMax + 0.5f && b.YMin >= box.YMin - 0.5f && b.YMax <= box.YMax + 0.5f,
                $"{graphic.Transform.Path} at {b} leaves the overlay at {box}");
        }
        // The last child has index ChildCount - 1, so the overlay is second to last and one
        // sibling is still drawn after it: with 5 children it sits at index 3.
        Assert.Equal(Overlay.Transform.Parent!.ChildCount - 2, Overlay.Transform.GetSiblingIndex());   // drawn over the tile's own labels
    }

    [Fact]
    public void A_purchase_refused_at_confirmation_changes_nothing_plays_no_till_and_says_so()
    {
        SetCoins(500);
        world.Host.Step();
        world.Click($"{Tiles}/Tile_0");
        Assert.True(Overlay.SceneObject.ActiveSelf);
        // No frame is stepped between this and the click on Confirm, and the overlay is already
        // open, so the refusal has to come from a check at confirmation.
        SetCoins(499);   // spent elsewhere while the overlay was open
        // Read after the coins were removed, so only the confirmation could still change it.
        var stored = Stored;
        var cubes = Balance(InventoryWrapper.MorphCubeItemID);

        ClickOverlay("Confirm");
        world.Host.Step(3);

        Assert.Equal(499, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(cubes, Balance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(stored, Stored);
        Assert.False(CashRegisterPlayed());
        Assert.True(Overlay.SceneObject.ActiveSelf);
        Assert.True(Overlay.ShowsRefusal);
        Assert.Equal(Localization.GetString(ConfirmationOverlay.RefusedKey), Overlay.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_reservoir_already_owned_is_greyed_out_whatever_the_coins_and_purchases_survive_a_restart()
    {
        // Tile 8 costs 4000, which leaves 2000, the balance also expected after the restart.
        SetCoins(6000);
        world.Host.Step();
        world.Click($"{Tiles}/Tile_8");
        ClickOverlay("Confirm");
        world.Host.Step(3);
        Assert.Equal(2000, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.False(Tile(8).IsActive);

        world.Restart();
        Assert.Equal(2000, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(1, Balance(InventoryWrapper.BiggerMorphReservoirItemID));
    }

    /// <summary>
    /// The full price is 3000 and each part takes off 3000 / 6 = 500: two parts give 3000 - 1000 =
    /// 2000, six give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3000)]
    [InlineData(1, 2500)]
    [InlineData(2, 2000)]
    [InlineData(3, 1500)]
    [InlineData(4, 1000)]
    [InlineData(5, 500)]
    [InlineData(6, 0)]
    public void The_next_episode_costs_a_sixth_less_per_puzzle_part_and_completes_the_puzzle(int parts, int price)
    {
        var episode = world.Manager.GetEpisodeByIndex(0)!;
        for (var p = 0; p < parts; p++)
            episode.Puzzle.AddPart(p);
        // Passing through price + 1 forces a coin change even if the balance already equals the
        // price. Adding parts alone does not refresh the price label, so without it the label
        // could be stale.
        SetCoins(price + 1);
        SetCoins(price);
        world.Host.Step();
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            MenuWorld.Get($"{Tiles}/Tile_4/PriceDisplay/Text").GetComponent<Label>()!.Text);
        if (parts == 6)
        {
            Assert.False(Tile(4).IsActive);   // nothing left to buy
            return;
        }
        Assert.True(Tile(4).IsActive);
        world.Click($"{Tiles}/Tile_4");
        ClickOverlay("Confirm");
        world.Host.Step(3);

        Assert.Equal(0, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.True(episode.Puzzle.IsCompleted());
        // The purchase also marks the puzzle as gathered on each level that has one, not only on
        // the episode's own puzzle.
        Assert.All(episode.LevelInEpisode.Where(l => l.HasPuzzle), l => Assert.True(l.PuzzleGathered));
        // Its levels are not all done: the episode stays open and the item goes back.
        Assert.False(episode.Completed());
        Assert.True(world.Manager.GetEpisodeByIndex(1)!.Locked());
        Assert.Equal(0, Balance(InventoryWrapper.NextEpisodeID));
    }

    /// <summary>
    /// The label shows 3000, but three parts bring the price to 1500, so 3000 coins must leave
    /// 1500. Charging the shown price would leave 0.
    /// </summary>
    [Fact]
    public void The_next_episode_is_priced_from_the_puzzle_when_bought_not_from_what_the_label_last_showed()
    {
        SetCoins(3000);
        world.Host.Step();
        Assert.Equal("3000", MenuWorld.Get($"{Tiles}/Tile_4/PriceDisplay/Text").GetComponent<Label>()!.Text);
        var episode = world.Manager.GetEpisodeByIndex(0)!;
        for (var p = 0; p < 3; p++)
            episode.Puzzle.AddPart(p);   // gathered without a coin change: the label still says 3000

        world.Click($"{Tiles}/Tile_4");
        ClickOverlay("Confirm");
        world.Host.Step(3);

        Assert.Equal(1500, Balance(InventoryWrapper.CoinCurrencyItemID));
    }

    /// <summary>
    /// The counterpart of the case above where levels were still open: here only the puzzle is
    /// missing, so the purchase completes the episode and unlocks the one at index 1.
    /// </summary>
    [Fact]
    public void Buying_the_next_episode_with_every_level_done_opens_the_next_episode_and_marks_it_for_the_unlock()
    {
        var episode = world.Manager.GetEpisodeByIndex(0)!;
        // All levels must be done before the purchase, because a completed puzzle alone does not
        // complete the episode.
        foreach (var level in episode.LevelInEpisode)
            level.SetCompleted(false);
        SetCoins(3000);
        world.Host.Step();
        world.Click($"{Tiles}/Tile_4");
        ClickOverlay("Confirm");
        world.Host.Step(3);

        Assert.True(episode.Completed());
        Assert.False(world.Manager.GetEpisodeByIndex(1)!.Locked());
        Assert.Equal(1, DataPersistence.NewSavegame!.OpenedEpisode);   // the episode whose unlock the choice shows
        Assert.Equal(-1, world.Manager.UnlockedEpisode);
        Assert.Equal(0, Balance(InventoryWrapper.NextEpisodeID));
    }

    /// <summary>
    /// One press closes both. The overlay goes at once and returns to the StoreFront as its parent,
    /// while the store slides out first and is inactive only after Settle.
    /// </summary>
    [Fact]
    public void Back_with_the_overlay_open_closes_the_overlay_and_the_store()
    {
        SetCoins(500);
        world.Host.Step();
        world.Click($"{Tiles}/Tile_0");
        Assert.True(Overlay.SceneObject.ActiveSelf);
        world.PressBack();
        Assert.False(Overlay.SceneObject.ActiveSelf);
        Assert.Same(MenuWorld.Get("StoreScreen/StoreFront").Transform, Overlay.Transform.Parent);
        world.Settle();
        Assert.False(MenuWorld.Get("StoreScreen").ActiveSelf);
        Assert.Equal(MainMenu.MainMenuState.Main, world.Menu.CurrentState);
    }

    [Fact]
    public void The_store_opens_as_an_overlay_in_any_scene_over_the_hud()
    {
        world.Host.LoadScene("Episode01_Level01");
        new SceneObject("EventSystem").AddComponent<EventSystem>();   // the level's own, as the HUD will bring
        // The store is built from its template without the main menu, so everything below is found
        // through this instance, and the panel is slid in directly instead of by a menu button.
        var screen = SceneObject.Instantiate(Template.Load("StoreScreen"));
        world.Host.Step();
        Assert.Equal(StoreFront.SortingOrder, screen.GetComponent<Canvas>()!.SortingOrder);
        var front = screen.Transform.Find("StoreFront")!.SceneObject;
        front.GetComponent<UIElementAnimationController>()!.SlideIn();
        world.Settle();
        SetCoins(500);
        world.Host.Step();
        world.Host.Input.Click(((RectTransform)front.Transform.Find("Tiles/Tile_1")!).ScreenBounds().Center);
        world.Host.Step(3);
        var overlay = front.GetComponent<StoreFront>()!.confirmationOverlay!;
        world.Host.Input.Click(((RectTransform)overlay.Transform.Find("Confirm")!).ScreenBounds().Center);
        world.Host.Step(3);
        Assert.Equal(0, Balance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(3, Balance(InventoryWrapper.MorphStarItemID));
    }

    /// <summary>
    /// Lets xUnit compare two rectangles edge by edge, each within 0.01 pixel.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float, float) value) => 0;
    }
}
