/*
 * Reports a win with the rating window forced on, clicks one of the two answers, and checks the
 * savegame, the attempted store launch and the success sequence. The platform's process starter is
 * a static property, replaced for the length of the test by a fake that only collects the start
 * requests.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>The rating prompt before the success sequence, answered by clicks; the store page goes through the platform's opener.</summary>
public sealed class RatingPromptTests
{
    /// <summary>
    /// Found by name and not public, so a rename of the property compiles and shows up only as a
    /// null reference when the test runs.
    /// </summary>
    private static readonly PropertyInfo fakeStart = typeof(Platform).GetProperty("StartProcessForTests", BindingFlags.NonPublic | BindingFlags.Static)!;

    [Theory]
    [InlineData("Accept")]
    [InlineData("Decline")]
    public void An_answer_is_saved_and_the_success_sequence_follows(string answer)
    {
        var opened = new List<ProcessStartInfo>();
        // Answers true, as a start that succeeded, without launching anything.
        fakeStart.SetValue(null, (Func<ProcessStartInfo, bool>)(start => { opened.Add(start); return true; }));
        try
        {
            using var rig = HudLevel.Open((0, 10));
            HudLevel.PlayPastStart(rig);
            Game.Services.DevelopmentMenu.ForceRatingWindow = true;
            IngameUI.Instance!.ActivateGameOverMenu(true, 2, 900, 1800, 1, 20f, 0, 0, 0, 0, 0, 0, 100);
            rig.Host.StepSeconds(1.5f);
            var end = MenuWorld.Get("UI/Canvas/LevelEnd").GetComponent<LevelEndMenu>()!;
            Assert.Equal(LevelEndMenu.scoreState.None, end.CurrentState);   // the prompt holds the sequence back
            Assert.True(MenuWorld.OnScreen("UI/Canvas/LevelEnd/Rating/" + answer));
            rig.Host.Input.Click(MenuWorld.CentreOf("UI/Canvas/LevelEnd/Rating/" + answer));
            rig.Host.Step(3);

            var rating = DataPersistence.NewSavegame!.Rating;
            if (answer == "Accept")
            {
                var start = Assert.Single(opened);
                // The address may sit in the arguments or in the file name, depending on how the
                // platform opens it, so both are searched.
                Assert.Contains("com.quellbrookgames.tumblewise", string.Join(" ", start.ArgumentList) + start.FileName);
                Assert.True(rating.Rated);
            }
            else
            {
                Assert.Empty(opened);
                Assert.Equal(LevelEndMenu.Today(), rating.Last);
            }
            Assert.Equal(LevelEndMenu.scoreState.ShowWellDone, end.CurrentState);
        }
        finally
        {
            // Must run even after a failed check, or later tests in the process would keep the
            // fake starter.
            fakeStart.SetValue(null, null);
        }
    }
}
