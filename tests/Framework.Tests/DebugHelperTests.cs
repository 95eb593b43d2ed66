/*
 * Checks what DebugHelper sends to the platform log and what its static switch holds back. Each
 * test captures the log and compares level and text.
 */
using Engine;
using Xunit;

namespace Framework.Tests;

[Collection(LogCollection.Name)]
public class DebugHelperTests
{
    [Fact]
    public void LinesGoToThePlatformLogAtTheirLevelWithoutAnythingAdded()
    {
        using var log = Log.Capture();
        var error = new InvalidOperationException("boom");
        DebugHelper.Log("[Loader] info");
        DebugHelper.LogWarning("careful", new object());
        DebugHelper.LogError("bad");
        DebugHelper.LogException(error);
        // An exception is logged at Error level as its full ToString text.
        Assert.Equal(
            [(LogLevel.Info, "[Loader] info"), (LogLevel.Warning, "careful"), (LogLevel.Error, "bad"), (LogLevel.Error, error.ToString())],
            log.Lines);
    }

    [Fact]
    public void AFailureKeepsItsFixedTextFirstAndThenTheExceptionWithItsStack()
    {
        using var log = Log.Capture();
        Exception caught;
        try
        {
            // The exception is really thrown, because one that was merely created has no stack
            // trace to look for below.
            throw new InvalidOperationException("boom");
        }
        catch (Exception e)
        {
            caught = e;
            DebugHelper.LogFailure("PlaySFX Error = " + e.Message, e);
            DebugHelper.LogFailure("PlayMusic failed !", e, LogLevel.Warning);
        }
        Assert.Equal(
            [(LogLevel.Error, "PlaySFX Error = boom" + Environment.NewLine + caught), (LogLevel.Warning, "PlayMusic failed !" + Environment.NewLine + caught)],
            log.Lines);
        Assert.Contains(nameof(AFailureKeepsItsFixedTextFirstAndThenTheExceptionWithItsStack), log.Lines[0].Text);

        // The switch is static, so it is restored in finally; otherwise a failed check would
        // silence later tests.
        DebugHelper.enableLogging = false;
        try
        {
            DebugHelper.LogFailure("quiet", caught);
        }
        finally
        {
            DebugHelper.enableLogging = true;
        }
        // The two earlier lines remain and "quiet" added none.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void WithTheSwitchOffNothingIsWrittenButDirectLinesStillAre()
    {
        DebugHelper.enableLogging = false;
        try
        {
            using var log = Log.Capture();
            DebugHelper.Log("a");
            DebugHelper.LogWarning("b");
            DebugHelper.LogError("c");
            DebugHelper.LogException(new Exception("d"));
            // This decoding failure is written directly to the log, so the switch doesn't stop it.
            new Framework.Data.Serialization.SerializedString().FromBase64("not base64!");
            // Lines with exception text are filtered out, which must leave exactly one.
            Assert.Equal("Decoding Base64 failed: ", Assert.Single(log.Lines, l => !l.Text.Contains("Exception")).Text);
        }
        finally
        {
            DebugHelper.enableLogging = true;
        }
    }
}
