using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>
/// A test of the real audio path on ALSA's null device, which needs no sound card: skipped where ALSA is missing.
/// The test process's ALSA configuration is pointed at a file that makes the null device the default.
/// </summary>
public sealed class NullAudioFactAttribute : FactAttribute
{
    public NullAudioFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "needs ALSA (libasound2) on Linux";
    }

    /// <summary>Makes ALSA's default device the null device for the rest of this process.</summary>
    public static void UseNullDevice()
    {
        var config = Path.Combine(Path.GetTempPath(), "tumblewise-asound-null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The native library reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
        if (setenv("ALSA_CONFIG_PATH", config, 1) != 0)
            throw new InvalidOperationException("setenv ALSA_CONFIG_PATH failed");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
