/*
 * Tests the screen that offers a rewarded ad when morph stocks run out. The constructor sets up a
 * deterministic ad service, an Advertisement component and a bare screen made of empty objects,
 * then steps until the network is ready. Each test sets the three stocks, opens the screen with a
 * callback that counts its runs, and checks the stocks, the visible parts and that count after the
 * ad was watched, closed early or failed to load.
 */
using Engine;
using Framework;
using Framework.Ads;
using Game.Core;
using Game.Services;

namespace Game.Tests.Services;

public sealed class RefillTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly RewardedAdScreen screen;
    private int finished;

    public RefillTests()
    {
        // The service and the platform are chosen before the Advertisement component exists, so
        // that they are in place when it starts up.
        EngineAdsNetwork.Service = new TestAdService { Deterministic = true };
        Advertisement.PlatformOverride = Framework.Ads.RuntimePlatform.LinuxEditor;
        var ads = new SceneObject("Advertisement").AddComponent<Advertisement>();
        ads.AndroidPlatform = new Advertisement.AdvertisementPlatform
        {
            Enabled = true,
            Types = Advertisement.AdvertisementType.REWARDED_VIDEO,
            SerializedData = "{\"::type\":\"Framework.Ads.EngineAdsNetwork\",\"AppID\":\"test\"}",
        };
        // The screen is built by hand with plain objects for its parts, as the tests look only at
        // which of them are active.
        var root = new SceneObject("RewardedAdScreen");
        screen = root.AddComponent<RewardedAdScreen>();
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform);
            return o;
        }
        (screen.EmptyCube, screen.EmptyStar, screen.EmptyMolecule, screen.EmptyMultiple) = (Child("Cube"), Child("Star"), Child("Molecule"), Child("Multiple"));
        (screen.FirstPage, screen.Loading, screen.Failed) = (Child("FirstPage"), Child("Loading"), Child("Failed"));
        (screen.PaidText, screen.PaidButtons, screen.FreebieText, screen.FreebieButtons) = (Child("PaidText"), Child("PaidButtons"), Child("FreebieText"), Child("FreebieButtons"));
        world.Host.Step(3);
        // A network that did not come up fails here, at the setup, and not later as a puzzling ad
        // error in a test.
        Assert.Equal("EngineAds", Advertisement.CurrentAdNetwork?.GetName());
    }

    public void Dispose() => world.Dispose();

    private static void SetStocks(int cube, int star, int molecule)
    {
        // Gives the difference to the wanted balance, which may be negative: going from 5 to 0
        // gives -5. The result therefore does not depend on what was in stock before.
        foreach (var (id, balance) in new[] { (InventoryWrapper.MorphCubeItemID, cube), (InventoryWrapper.MorphStarItemID, star), (InventoryWrapper.MorphMoleculeItemID, molecule) })
            InventoryWrapper.GiveItem(id, balance - InventoryWrapper.GetItemBalance(id));
    }

    private static (int, int, int) Stocks => (InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID),
        InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID), InventoryWrapper.GetItemBalance(InventoryWrapper.MorphMoleculeItemID));

    /// <summary>
    /// One empty stock is named by its own marker; two share the marker Multiple.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, "Multiple")]
    [InlineData(4, 0, 1, "Star")]
    [InlineData(0, 1, 1, "Cube")]
    [InlineData(2, 2, 0, "Molecule")]
    public void TheScreenNamesTheEmptyStock(int cube, int star, int molecule, string marker)
    {
        SetStocks(cube, star, molecule);
        screen.Open(() => finished++);
        var shown = new[] { screen.EmptyCube, screen.EmptyStar, screen.EmptyMolecule, screen.EmptyMultiple }.Where(o => o!.ActiveSelf).Select(o => o!.Name);
        // Comparing the whole list also proves that no second marker is active.
        Assert.Equal([marker], shown);
        Assert.True(screen.FirstPage!.ActiveSelf && screen.PaidButtons!.ActiveSelf && !screen.FreebieButtons!.ActiveSelf);
    }

    [Fact]
    public void ARewardedTestAdWatchedToTheEndRefillsTheEmptyStocksAndHandsBackOnce()
    {
        SetStocks(0, 3, 0);
        screen.Open(() => finished++);
        screen.ShowAd();
        world.Host.Step(2);
        var ad = Assert.IsType<TestAdPanel>(TestAdPanel.Current);
        Assert.Equal("rewardedVideo", ad.Placement);
        // Nothing is granted while the ad is still running.
        Assert.Equal((0, 3, 0), Stocks);

        world.Host.StepSeconds(TestAdPanel.Duration);
        ad.Close();
        world.Host.Step(2);
        // Only the stocks at zero are filled, each to 2; the star keeps its 3.
        Assert.Equal((2, 3, 2), Stocks);
        Assert.Equal(1, finished);
        Assert.False(screen.SceneObject.ActiveSelf);

        // The callback was the level-end screen's replay: a later close must not replay again.
        screen.Close();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ClosingTheTestAdEarlyRefillsNothingAndTheScreenStaysOpen()
    {
        SetStocks(0, 0, 5);
        screen.Open(() => finished++);
        screen.ShowAd();
        world.Host.Step(2);
        var ad = TestAdPanel.Current!;
        // A close before CloseAfter has passed is ignored, which is why the same panel is still
        // current on the next line.
        ad.Close();
        Assert.Same(ad, TestAdPanel.Current);
        // The extra 0.1 seconds carry the time safely past the limit, so the close button is there
        // to be clicked.
        world.Host.StepSeconds(TestAdPanel.CloseAfter + 0.1f);
        Assert.True(ad.CloseButton.SceneObject.ActiveInHierarchy);
        world.Host.Input.Click(((RectTransform)ad.CloseButton.Transform).ScreenBounds().Center);
        world.Host.Step(3);
        Assert.Null(TestAdPanel.Current);
        Assert.Equal((0, 0, 5), Stocks);
        Assert.Equal(0, finished);
        Assert.True(screen.FirstPage!.ActiveSelf);

        // The callback runs when the player leaves the screen, even without a reward; the
        // abandoned ad alone had not triggered it.
        screen.Close();
        Assert.Equal(1, finished);
        Assert.Equal((0, 0, 5), Stocks);
    }

    [Fact]
    public void AnAdThatFailsToLoadShowsTheFailureNote()
    {
        // Replaces the constructor's service; with a failure rate of 1 the load fails, no panel
        // opens, and the loading note gives way to the failure note.
        EngineAdsNetwork.Service = new TestAdService { Deterministic = true, FailureRate = 1 };
        SetStocks(0, 0, 0);
        screen.Open(() => finished++);
        screen.ShowAd();
        world.Host.Step(2);
        Assert.Null(TestAdPanel.Current);
        Assert.True(screen.Failed!.ActiveSelf);
        Assert.False(screen.Loading!.ActiveSelf);
        Assert.Equal((0, 0, 0), Stocks);
    }
}
