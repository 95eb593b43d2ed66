using System.Text.Json.Nodes;
using Engine;

namespace Framework.Ads;

/// <summary>
/// The ad mediation: one configuration per runtime platform, the network chosen for this one once the
/// advertising identifier is known, and the contexts through which game code requests ads. One component
/// per process (kept across scene loads); its statics live for the process. Networks may call back from any
/// thread; every status change is applied on the main thread and its listener called there.
/// </summary>
public class Advertisement : Behaviour
{
    private const string LogPrefix = "[Advertisement] ";

    private static bool muted;

    [Flags]
    public enum AdvertisementType
    {
        INTERSTITIAL = 1,
        REWARDED_VIDEO = 2,
        OFFERWALL = 4,
        BANNER = 8,
    }

    public enum AdvertisementStatus
    {
        NONE = 0,
        INIT = 1,
        UNSUPPORTED = 2,
        LOADING = 3,
        LOADED = 4,
        OPENING = 5,
        OPENED = 6,
        FINISHED = 7,
        FAILED = 8,
        ABORTED = 9,
    }

    public delegate void StatusChanged(Context context, AdvertisementStatus status);

    public delegate void MuteChanged(bool muted);

    public AdvertisementPlatform AndroidPlatform = new();
    public AdvertisementPlatform IOSPlatform = new();
    public AdvertisementPlatform WindowsPhonePlatform = new();
    public AdvertisementPlatform WindowsPlatform = new();
    public AdvertisementPlatform MacOSPlatform = new();
    public AdvertisementPlatform LinuxPlatform = new();
    public AdvertisementPlatform XboxOnePlatform = new();
    public AdvertisementPlatform PS4Platform = new();
    public AdvertisementPlatform WiiUPlatform = new();
    public AdvertisementPlatform SwitchPlatform = new();
    public AdvertisementPlatform WebPlatform = new();
    public AdvertisementPlatform AppleTVPlatform = new();

    /// <summary>Runtime platform to configuration, filled on the component's first frame.</summary>
    public readonly Dictionary<RuntimePlatform, AdvertisementPlatform> Platforms = new();

    public static Advertisement? Instance { get; private set; }

    /// <summary>True while both music and sound are off; the networks pick their muted ad units then.</summary>
    public static bool Muted
    {
        get => muted;
        set
        {
            if (muted == value)
                return;
            muted = value;
            OnMuteChanged?.Invoke(value);
        }
    }

    public static event MuteChanged? OnMuteChanged;

    /// <summary>The latest context of each type; networks address their callbacks to it.</summary>
    public static Dictionary<AdvertisementType, Context> Contexts { get; } = new();

    public static string AdID { get; private set; } = "";

    public static IAdNetwork? CurrentAdNetwork { get; private set; }

    public static AdvertisementPlatform? CurrentConfiguration { get; private set; }

    /// <summary>Tests pose as another platform; null is the platform the process runs on.</summary>
    public static RuntimePlatform? PlatformOverride { get; set; }

    public static RuntimePlatform CurrentPlatform => PlatformOverride ?? DetectPlatform();

    public static Context CreateAd(AdvertisementType type, StatusChanged changedListener)
    {
        ArgumentNullException.ThrowIfNull(changedListener);
        DebugHelper.Log(LogPrefix + "Create ad: " + type);
        var context = new Context(type, changedListener);
        if (CurrentAdNetwork is { } network)
        {
            if (IsTypeSupported(type))
            {
                if (Contexts.TryGetValue(type, out var previous))
                    previous.Status = AdvertisementStatus.ABORTED;
                Contexts[type] = context;
                network.CreateAd(context);
            }
            else
            {
                DebugHelper.Log(LogPrefix + type + " is not supported.");
                context.Status = AdvertisementStatus.UNSUPPORTED;
            }
        }
        if (context.Status == AdvertisementStatus.NONE)
            context.Status = AdvertisementStatus.INIT;
        return context;
    }

    public static Context? GetContext(AdvertisementType type) => Contexts.GetValueOrDefault(type);

    public static bool IsTypeSupported(AdvertisementType type) =>
        CurrentAdNetwork is { } network && network.IsTypeSupported(type)
        && CurrentConfiguration is { } configuration && (configuration.Types & type) == type;

    public static void GetAdvertisingID(AdvertisingID.AdvertisingIDCallback callback) => AdvertisingID.GetAdvertistingID(callback);

    /// <summary>Chooses and starts the network for this platform; the advertising identifier's answer calls it.</summary>
    public void Initialize(string advertisingID)
    {
        DebugHelper.Log(LogPrefix + "Initializing with advertising ID: " + advertisingID);
        AdID = advertisingID;
        FindSuitableAdNetwork();
        if (CurrentAdNetwork is { } network)
        {
            DebugHelper.Log(LogPrefix + "Selected ad network: " + network.GetName());
            network.Initialize();
        }
        else
        {
            DebugHelper.LogWarning(LogPrefix + "No suitable ad network found for runtime platform: " + CurrentPlatform);
        }
    }

    /// <summary>The configuration each runtime platform uses.</summary>
    public void FillPlatforms()
    {
        Platforms.Clear();
        Platforms[RuntimePlatform.Android] = AndroidPlatform;
        Platforms[RuntimePlatform.IPhonePlayer] = IOSPlatform;
        Platforms[RuntimePlatform.WSAPlayerARM] = WindowsPhonePlatform;
        Platforms[RuntimePlatform.WindowsPlayer] = WindowsPlatform;
        Platforms[RuntimePlatform.LinuxPlayer] = LinuxPlatform;
        Platforms[RuntimePlatform.OSXPlayer] = MacOSPlatform;
        Platforms[RuntimePlatform.PS4] = PS4Platform;
        Platforms[RuntimePlatform.WiiU] = WiiUPlatform;
        Platforms[RuntimePlatform.Switch] = SwitchPlatform;
        Platforms[RuntimePlatform.WebGLPlayer] = WebPlatform;
        Platforms[RuntimePlatform.XboxOne] = XboxOnePlatform;
        Platforms[RuntimePlatform.tvOS] = AppleTVPlatform;
        Platforms[RuntimePlatform.WindowsEditor] = AndroidPlatform;
        Platforms[RuntimePlatform.LinuxEditor] = AndroidPlatform;
        Platforms[RuntimePlatform.OSXEditor] = AndroidPlatform;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        muted = false;
        OnMuteChanged = null;
        Contexts.Clear();
        AdID = "";
        CurrentAdNetwork = null;
        CurrentConfiguration = null;
        PlatformOverride = null;
    }

    protected override void Start()
    {
        SceneObject.KeepAcrossScenes();
        DebugHelper.Log(LogPrefix + "Starting...");
        Instance = this;
        // The status changes reach the main thread through the shared queue; someone must drain it.
        if (!Core.Instance.IsAlive() && GetComponent<MainThreadDispatcher>() is null)
            SceneObject.AddComponent<MainThreadDispatcher>();
        foreach (var configuration in AllPlatforms())
            configuration.AfterLoad();
        FillPlatforms();
        AdvertisingID.GetAdvertistingID(Initialize);
    }

    protected override void OnApplicationPause(bool paused) => CurrentAdNetwork?.ApplicationPaused(paused);

    private void FindSuitableAdNetwork()
    {
        var platform = CurrentPlatform;
        if (Platforms.TryGetValue(platform, out var configuration) && configuration.Enabled
            && configuration.Network is { } network && network.IsPlatformSupported(platform))
        {
            CurrentConfiguration = configuration;
            DebugHelper.Log(LogPrefix + "Value of configuration: " + configuration.Types);
            CurrentAdNetwork = network;
        }
    }

    private IEnumerable<AdvertisementPlatform> AllPlatforms() =>
    [
        AndroidPlatform, IOSPlatform, WindowsPhonePlatform, WindowsPlatform, MacOSPlatform, LinuxPlatform,
        XboxOnePlatform, PS4Platform, WiiUPlatform, SwitchPlatform, WebPlatform, AppleTVPlatform,
    ];

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsEditor
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXEditor
        : RuntimePlatform.LinuxEditor;

    /// <summary>Queues work for the main thread, drained by whichever dispatcher runs.</summary>
    internal static void Post(Action action) => MainThreadDispatcher.Queue(action);

    /// <summary>
    /// One requested ad: its type, status, listener and show request. The status is only ever changed on the
    /// main thread: a change from another thread is handed there first, so a <c>Show</c> it triggers runs there
    /// too, and each listener call carries the status of its own change.
    /// </summary>
    public sealed class Context
    {
        private AdvertisementStatus status;

        internal Context(AdvertisementType type, StatusChanged listener)
        {
            Type = type;
            OnStatusChange = listener;
        }

        public AdvertisementType Type { get; }

        public bool ShouldShow { get; set; }

        public bool Shown { get; private set; }

        /// <summary>Set by the network when the viewer earned a rewarded video's reward (watched it to the end).</summary>
        public bool Rewarded { get; set; }

        public StatusChanged OnStatusChange { get; }

        public AdvertisementStatus Status
        {
            get => status;
            set
            {
                if (!Platform.IsMainThread)
                {
                    Post(() => Status = value);
                    return;
                }
                if (status == value)
                    return;
                if (value == AdvertisementStatus.ABORTED)
                    ShouldShow = false;
                status = value;
                Post(() => OnStatusChange(this, value));
                DebugHelper.Log(LogPrefix + Type + " state changed to " + value);
                if (value == AdvertisementStatus.LOADED && ShouldShow)
                    ShowOnNetwork();
            }
        }

        public void Load()
        {
            DebugHelper.Log(LogPrefix + Type + " => Load");
            if (status != AdvertisementStatus.INIT)
                return;
            if (CurrentAdNetwork is { } network)
                network.Load(this);
            else
                Status = AdvertisementStatus.LOADED;
        }

        public void Show()
        {
            if (Shown)
                return;
            Shown = true;
            DebugHelper.Log(LogPrefix + Type + " => Show");
            if (status == AdvertisementStatus.LOADED)
                ShowOnNetwork();
            else
                ShouldShow = true;
        }

        private void ShowOnNetwork()
        {
            if (CurrentAdNetwork is { } network)
                network.Show(this);
            else
                Status = AdvertisementStatus.FINISHED;
        }
    }

    /// <summary>
    /// One platform's ad configuration, set in the scene. The network is not stored itself: it is rebuilt
    /// from <see cref="SerializedData"/>, a JSON object of the network's settings plus "::type", the network's
    /// full class name, which must name an ad network of the game's own assemblies.
    /// </summary>
    public sealed class AdvertisementPlatform
    {
        public const string TypeKey = "::type";

        private static readonly string[] ownAssemblies = ["Framework", "Game"];

        public bool Enabled;

        public AdvertisementType Types;

        public string SerializedData = "";

        public IAdNetwork? Network { get; set; }

        /// <summary>Writes the network's settings into <see cref="SerializedData"/>.</summary>
        public void BeforeSave()
        {
            if (Network is null)
                return;
            var json = Network.ToJSON();
            json[TypeKey] = Network.GetType().FullName;
            SerializedData = json.ToJsonString();
        }

        /// <summary>Rebuilds the network from <see cref="SerializedData"/>; a failure leaves it unset.</summary>
        public void AfterLoad()
        {
            if (string.IsNullOrEmpty(SerializedData))
                return;
            try
            {
                var json = JsonNode.Parse(SerializedData) as JsonObject
                           ?? throw new FormatException("ad settings must be a JSON object: " + SerializedData);
                var typeName = json[TypeKey]?.GetValue<string>()
                               ?? throw new FormatException($"ad settings lack the key \"{TypeKey}\": " + SerializedData);
                if (FindNetworkType(typeName) is not { } type)
                    return;
                var network = (IAdNetwork)Activator.CreateInstance(type)!;
                network.FromJSON(json);
                Network = network;
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "ad network settings could not be read");
            }
        }

        private static Type? FindNetworkType(string fullName)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (Array.IndexOf(ownAssemblies, assembly.GetName().Name) < 0)
                    continue;
                var type = assembly.GetType(fullName, throwOnError: false);
                if (type is { IsAbstract: false } && type.IsSubclassOf(typeof(IAdNetwork)) && type.GetConstructor(Type.EmptyTypes) is not null)
                    return type;
            }
            return null;
        }
    }
}
