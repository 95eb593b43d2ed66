/*
 * Asks the ball's colour controller for colours by id and compares its current colour, and at
 * times the material's, with the configured ones. Requests gather in a queue, so the tests cover
 * what shows after a reset, after an unknown id and after a timer runs out. The progress mix is
 * checked on the material.
 */
namespace Game.Tests.Play.Ball;

/// <summary>The ball's colour queue, timed colour and progress mix, on the ball of the test course.</summary>
public class ColorTests
{
    [Fact]
    public void A_colour_still_asked_for_comes_back_when_a_later_one_is_reset()
    {
        using var rig = new CourseRig();
        var colors = rig.Colors;
        colors.ChangeColor("MorphCube");
        colors.ChangeColor("PowerupSpeed");
        rig.StepSeconds(0.5f);
        // The later request was showing; dropping it uncovers MorphCube, which was never reset.
        colors.ResetColor("PowerupSpeed");
        rig.StepSeconds(0.5f);
        Assert.Equal(colors.GetColorById("MorphCube")!.color, colors.currentColor!.color);
        Assert.Equal(colors.currentColor.color, colors.playerRenderer!.Material.Color);
    }

    [Fact]
    public void An_unknown_id_shows_the_default_colour_and_still_joins_the_queue()
    {
        using var rig = new CourseRig();
        var colors = rig.Colors;
        colors.ChangeColor("NoSuchColour");
        rig.Step();
        Assert.Equal(colors.GetColorById("Default")!.color, colors.currentColor!.color);
        // The queue holds the Default entry in place of the unknown id, and nothing else.
        Assert.Equal("Default", Assert.Single(colors.colorQueue).id);
    }

    [Fact]
    public void A_timed_colour_resets_itself_and_a_full_progress_mixes_halfway()
    {
        using var rig = new CourseRig();
        var colors = rig.Colors;
        colors.ChangeColorForSeconds("PowerupSpeed", 0.3f);
        rig.Step();
        Assert.Equal(colors.GetColorById("PowerupSpeed")!.color, colors.currentColor!.color);
        // With the step before, this passes the 0.3 s, so the colour has to go without a
        // ResetColor.
        rig.StepSeconds(0.4f);
        Assert.Equal(colors.GetColorById("Default")!.color, colors.currentColor!.color);

        colors.ChangeColorWithProgress("LongTap", 1f);
        var shown = colors.playerRenderer!.Material.Color;
        var own = colors.currentColor.color;
        var mix = colors.GetColorById("LongTap")!.color;
        // Full progress is an even mix: an own red of 0.2 and a mixed red of 0.8 would show 0.5.
        // The current colour itself stays unmixed.
        Assert.Equal((own.R + mix.R) / 2f, shown.R, 0.001f);
        Assert.Equal((own.B + mix.B) / 2f, shown.B, 0.001f);
        colors.ResetColor("LongTap");
        Assert.Equal(0f, colors.progress);
    }
}
