/*
 * Checks what the game reports to analytics: the events and their values, the time spent in menus
 * and store, and which identifier stands for the user. Time comes from the headless host and moves
 * only when a test steps it, so durations can be worked out by hand. The tests call
 * AnalyticsWrapper or the identifier classes and then look at the newest entry of
 * Analytics.Recorded, mostly through Last. The services keep static state, which is reset before
 * and after each test.
 */
using Engine;
using Framework.Ads;
using Game.Services;

namespace Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    // A step that binary floats hold exactly, so sums of steps are exact seconds.
    private readonly HeadlessHost host = new() { FrameSeconds = 0.125f };

    public AnalyticsTests()
    {
        ServicesState.Reset();
        // Some time passes before anything opens, so a moment is never mistaken for a duration.
        host.StepSeconds(100f);
    }

    public void Dispose()
    {
        host.Dispose();
        ServicesState.Reset();
    }

    /// <summary>
    /// Writes the newest event as its name followed by key=value pairs in recorded order, so one
    /// string comparison covers name, values and order. It fails when nothing has been recorded.
    /// </summary>
    private static string Last => $"{Analytics.Recorded[^1].Name} {string.Join(" ", Analytics.Recorded[^1].Values.Select(v => $"{v.Key}={v.Value}"))}";

    [Fact]
    public void A_long_session_keeps_only_the_latest_events_in_memory()
    {
        // Numbers 0 to limit + 4 are sent, so the five oldest, 0 to 4, must drop out and the list
        // then begins with 5.
        for (var i = 0; i < Analytics.RecordedLimit + 5; i++)
            Analytics.CustomEvent("Soak", [new("N", i)]);
        Assert.Equal(Analytics.RecordedLimit, Analytics.Recorded.Count);
        Assert.Equal(5, (int)Analytics.Recorded[0]["N"]);
        Assert.Equal(Analytics.RecordedLimit + 4, (int)Analytics.Recorded[^1]["N"]);
    }

    [Fact]
    public void APauseMenuReportsItsTimeAndTheStoreVisitsInsideIt()
    {
        AnalyticsWrapper.OnPauseMenuOpened();
        host.StepSeconds(2f);
        AnalyticsWrapper.OnShopOpened();
        host.StepSeconds(3f);
        AnalyticsWrapper.OnShopClosed(sendEventNow: false);
        host.StepSeconds(1f);
        AnalyticsWrapper.OnShopOpened();
        host.StepSeconds(2.5f);
        AnalyticsWrapper.OnShopClosed(sendEventNow: false);
        Assert.Empty(Analytics.Recorded);
        host.StepSeconds(4.375f);
        AnalyticsWrapper.OnPauseMenuClosed();
        // The menu was open for 2 + 3 + 1 + 2.5 + 4.375 = 12.875 seconds and the store for 3 + 2.5
        // = 5.5. Both are cut to whole seconds, and store time counts as menu time too.
        Assert.Equal("PauseMenu SecondsInMenu=12 SecondsInShop=5", Last);
    }

    [Fact]
    public void AStoreVisitFromTheMainMenuReportsNoMenuTime()
    {
        AnalyticsWrapper.OnShopOpened();
        host.StepSeconds(30.25f);
        AnalyticsWrapper.OnShopClosed(sendEventNow: true);
        Assert.Equal("PauseMenu SecondsInMenu=0 SecondsInShop=30", Last);
        // Sending the event also clears the collected store time, so it cannot be added to the
        // next pause menu.
        Assert.Equal(0f, AnalyticsWrapper.totalTimeSpendInStoreInPause);
    }

    [Fact]
    public void AStoreClosedInTheMainMenuWithAPauseMenuLeftOpenReportsTheTimeSpentNotTheMoment()
    {
        AnalyticsWrapper.OnPauseMenuOpened();
        host.StepSeconds(8f);
        AnalyticsWrapper.OnShopOpened();
        host.StepSeconds(4f);
        AnalyticsWrapper.OnShopClosed(sendEventNow: true);
        // The menu time is 8 + 4 = 12. The clock itself is past 100 by now, so a moment reported
        // in place of a duration would stand out.
        Assert.Equal("PauseMenu SecondsInMenu=12 SecondsInShop=4", Last);
    }

    /// <summary>
    /// The sign is dropped and the rest is cut down to a multiple of five: -37.4 becomes 35 and
    /// -4.99 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-37.4f, 35)]
    [InlineData(-4.99f, 0)]
    [InlineData(12.7f, 10)]
    [InlineData(0f, 0)]
    public void PositionsAreReportedInStepsOfFive(float x, int reported)
    {
        AnalyticsWrapper.SendGameOverFallEvent(x, 1, 6);
        // Episode and level are passed counting from 0 and named counting from 1, so 1 and 6 give
        // "2.7".
        Assert.Equal($"GameOverFall2.7 Position={reported}", Last);
    }

    [Fact]
    public void LevelEventsCarryTheirValuesInOrder()
    {
        AnalyticsWrapper.SendLevelLeftEvent(-23f, 4, true, 3, 0);
        Assert.Equal("LevelLeft4.1 Position=20 Tries=4 EpisodeFinished=True", Last);
        AnalyticsWrapper.SendGameOverTimeOutEvent(-61f, 0, 19);
        Assert.Equal("GameOverTimeOut1.20 Position=60", Last);
        AnalyticsWrapper.SendGameClosed(7, 2, 3);
        // Here the numbers are not raised by one: 2 and 7 become 2 + 7/100.
        Assert.Equal(2.07f, (float)Analytics.Recorded[^1]["Level"]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheAdvertisingIdentifierBecomesTheUserIdOnlyWithTrackingAllowed(bool tracking, bool adIdIsUserId)
    {
        // The source has to be in place before FetchAdID runs, as that is what asks it for the
        // identifier.
        AdvertisingID.Source = new FixedIdSource("ad-123", tracking);
        var heardBefore = 0;
        FetchAdID.AddOnCompleteListener(() => heardBefore++);
        new SceneObject("Core").AddComponent<Framework.Core>();
        new SceneObject("Fetch").AddComponent<FetchAdID>();
        host.Step(3);

        Assert.True(FetchAdID.IsCompleted);
        Assert.Equal("ad-123", FetchAdID.AdvertisingID);
        Assert.Equal(adIdIsUserId ? "ad-123" : InstallIdSource.InstallId, Analytics.UserId);
        Assert.Equal(1, heardBefore);
        var display = new SceneObject("AdID").AddComponent<AdIDDisplay>();
        var label = new SceneObject("Text", new RectTransform()).AddComponent<Label>();
        // The display is given no reference to the label, so the label has to be its child before
        // the next frame.
        label.Transform.SetParent(display.Transform);
        host.Step();
        Assert.Equal("ad-123", label.Text);
        var heardAfter = 0;
        // A listener added after completion is called at once, without another frame.
        FetchAdID.AddOnCompleteListener(() => heardAfter++);
        Assert.Equal(1, heardAfter);
        Assert.Contains("\"userId\":\"" + Analytics.UserId + "\"", System.IO.File.ReadAllText(Analytics.FilePath));
    }

    [Fact]
    public void TheInstallIdentifierIsMadeOnceAndKept()
    {
        var first = InstallIdSource.InstallId;
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, InstallIdSource.InstallId);
        Assert.Equal(first, Prefs.GetString(InstallIdSource.InstallIdPreference));
        Assert.False(InstallIdSource.TrackingAllowed);
    }

    private sealed class FixedIdSource(string id, bool tracking) : IAdvertisingIdSource
    {
        public void Request(Action<string, bool, string> answer)
        {
            // The answer arrives on another thread, as a platform callback may. Waiting for that
            // thread keeps the test repeatable, because the answer has been given before Request
            // returns.
            var worker = new Thread(() => answer(id, tracking, ""));
            worker.Start();
            worker.Join();
        }
    }
}
