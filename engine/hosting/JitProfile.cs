using System.Runtime;

namespace Engine;

/// <summary>
/// Start-up and the first level of a session are bound by the JIT. The methods a stretch of the run compiles are
/// recorded in the data folder ("jit/NAME.profile"), and the next run has them compiled on other cores ahead of
/// their first call. A folder that can't be written leaves it off; the runtime ignores a damaged profile.
/// Main thread; started once by the host before the first scene.
/// </summary>
public static class JitProfile
{
    private static bool on;

    internal static void Start()
    {
        try
        {
            var folder = Path.Combine(AppPaths.PersistentDataPath, "jit");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.profile");
            on = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start; the game runs the same without it.
        }
    }

    /// <summary>From here on the JIT records under <paramref name="name"/>, and compiles ahead what it recorded there last time.</summary>
    public static void Switch(string name)
    {
        // Off the main thread: switching writes the profile recorded so far (tens of milliseconds, a visible stall).
        if (on)
            Task.Run(() => ProfileOptimization.StartProfile(name + ".profile"));
    }
}
