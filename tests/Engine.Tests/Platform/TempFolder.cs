namespace Engine.Tests;

/// <summary>
/// A fresh folder for one test that also points the engine's data folder and preferences at it,
/// so no test touches the real user folder. Disposing restores the defaults and deletes it.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    private readonly bool echo = Log.EchoToConsole;

    public TempFolder()
    {
        Dir = Directory.CreateTempSubdirectory("tumblewise-test-").FullName;
        Log.EchoToConsole = false;
        Prefs.ResetForTests(Dir);
    }

    public string Dir { get; }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    public void Dispose()
    {
        Prefs.ResetForTests(Dir);
        AppPaths.ResetForTests();
        Log.EchoToConsole = echo;
        Directory.Delete(Dir, recursive: true);
    }
}
