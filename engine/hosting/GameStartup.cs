using System.Text.Json;

namespace Engine;

/// <summary>What every host does before the first frame: data folder, log file, preferences, build list, layer names.</summary>
internal static class GameStartup
{
    public static void Configure(HostOptions options)
    {
        if (options.DataDir is not null)
            AppPaths.Override(options.DataDir);
        AppInfo.IsDeveloperBuild = options.Developer;
        JitProfile.Start();
        OpenLogFile();
        Log.Info($"{AppInfo.ProductName} {AppInfo.Version} starting; data in {AppPaths.PersistentDataPath}");
        Prefs.Load();
        Prefs.CheckWritable();
        LoadBuildList();
        LoadLayerNames();
    }

    /// <summary>
    /// <see cref="Configure"/>, with a damaged or missing start-up file (the build list, the layer names) said on
    /// one line that names it, in place of a crash; false then, and the game can't start.
    /// </summary>
    public static bool TryConfigure(HostOptions options)
    {
        try
        {
            Configure(options);
            return true;
        }
        catch (Exception e) when (e is SceneFileException or AssetException)
        {
            Log.Failure(LogLevel.Error, e, "The game could not start");
            return false;
        }
    }

    /// <summary>
    /// Opens the first scene (--scene, else build index 0). A scene that can't be loaded ends start-up: logged
    /// once, then <see cref="Platform.StopWithError"/>; false then.
    /// </summary>
    public static bool LoadFirstScene(HostOptions options)
    {
        string name = options.Scene ?? Scenes.NameOf(0);
        try
        {
            Scenes.LoadNow(name);
            options.AfterFirstScene?.Invoke();
            return true;
        }
        catch (Exception e)
        {
            Log.Failure(LogLevel.Error, e, $"Loading scene '{name}' failed");
            Platform.StopWithError($"The game could not start: scene '{name}' could not be loaded.\n{Log.Describe(e)}");
            return false;
        }
    }

    /// <summary>A log file that can't be written (a read-only folder, a file owned by someone else) leaves standard error only.</summary>
    private static void OpenLogFile()
    {
        try
        {
            Log.OpenFile(AppPaths.LogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: '{AppPaths.LogFile}' can't be written ({e.Message}); logging to standard error only.");
        }
    }

    /// <summary>The app went to or came back from the background: the platform's listeners, then every behaviour.</summary>
    public static void Pause(bool paused)
    {
        Platform.RaiseApplicationPaused(paused);
        Runtime.BroadcastPause(paused);
    }

    /// <summary>The app is quitting: the platform's listeners, then every behaviour.</summary>
    public static void Quit()
    {
        Platform.RaiseApplicationQuitting();
        Runtime.BroadcastQuit();
    }

    /// <summary>What every host does after the last frame: quit notifications, the preferences written, all state dropped.</summary>
    public static void Shutdown()
    {
        Quit();
        Prefs.Save();
        Runtime.Reset();
    }

    /// <summary>content/scenes/BuildList.json: the scene names in build order.</summary>
    public static void LoadBuildList()
    {
        var file = Resources.FullPath("scenes/BuildList.json")
                   ?? throw new AssetException($"scenes/BuildList.json not found under {AppPaths.ContentRoot}");
        using var document = SceneReader.Parse(file);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(file, "$", "expected an array of scene names");
        var names = new List<string>();
        var i = 0;
        foreach (var item in document.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new SceneFileException(file, $"$[{i}]", "expected a scene name");
            names.Add(item.GetString()!);
            i++;
        }
        Scenes.SetBuildList(names);
    }

    /// <summary>content/Layers.json, when present: {"9": "Player", ...}.</summary>
    public static void LoadLayerNames()
    {
        var file = Resources.FullPath("Layers.json");
        if (file is null)
            return;
        using var document = SceneReader.Parse(file);
        foreach (var p in document.RootElement.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out var layer) || layer is < 0 or > 31 || p.Value.ValueKind != JsonValueKind.String)
                throw new SceneFileException(file, "$." + p.Name, "expected a layer number from 0 to 31 naming a string");
            Layers.SetName(layer, p.Value.GetString()!);
        }
    }
}
