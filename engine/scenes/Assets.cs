namespace Engine;

/// <summary>
/// Shipped assets by content path ("sounds/jump", "data/Locales/en-US"), loaded once and shared.
/// Each asset kind registers a loader for its type; a load may run on a scene-building thread, so loaders
/// must not touch the graphics context (upload on first use instead).
/// </summary>
public static class Assets
{
    private static readonly object gate = new();
    private static readonly Dictionary<Type, Func<string, Type, object>> loaders = new();
    private static readonly Dictionary<(Type, string), object> cache = new();

    static Assets()
    {
        Register<TextAsset>(TextAsset.Load);
        Register<Template>(Template.Read);
        Register(typeof(DataAsset), (path, type) => DataAsset.Load(path, type));
        BuiltInContent.EnsureRegistered();
    }

    /// <summary>Registers how to load assets of type T (and of types derived from it, unless they have their own).</summary>
    public static void Register<T>(Func<string, T> loader) where T : class => Register(typeof(T), (path, _) => loader(path));

    public static void Register(Type type, Func<string, Type, object> loader)
    {
        lock (gate)
            loaders[type] = loader;
    }

    public static bool CanLoad(Type type) => FindLoader(type) is not null;

    public static T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public static object Load(Type type, string path)
    {
        lock (gate)
            if (cache.TryGetValue((type, path), out var cached))
                return cached;
        var loader = FindLoader(type) ?? throw new AssetException($"no loader for assets of type {type.Name} ('{path}')");
        object asset;
        try
        {
            asset = loader(path, type);
        }
        catch (AssetException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AssetException($"asset '{path}' ({type.Name}) could not be loaded: {e.Message}", e);
        }
        if (!type.IsInstanceOfType(asset))
            throw new AssetException($"asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
        lock (gate)
            return cache.TryAdd((type, path), asset) ? asset : cache[(type, path)];
    }

    /// <summary>Forgets loaded assets (tests that rewrite content between cases).</summary>
    public static void ClearCache()
    {
        lock (gate)
            cache.Clear();
    }

    private static Func<string, Type, object>? FindLoader(Type type)
    {
        lock (gate)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (loaders.TryGetValue(t, out var loader))
                    return loader;
            return null;
        }
    }
}
