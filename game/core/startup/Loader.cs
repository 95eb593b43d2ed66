using System.Collections;
using System.Diagnostics;
using Engine;
using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>
/// The start-up component of scene 0: unpacks the languages, builds the configuration, the type registry and
/// the savegame on background threads while the splash plays, loads the main menu held in the background,
/// then finishes every step on the main thread in a fixed order and lets scene 1 replace scene 0.
/// Its "[Loader] " lines go to the platform log whatever the logging switch says.
/// </summary>
public class Loader : Behaviour
{
    /// <summary>The splash animation's trigger that starts it.</summary>
    public const string SplashTrigger = "Start";

    /// <summary>One pack per shipped language, in the order the settings screen cycles through them.</summary>
    public List<LocalePack> Locales = new();

    /// <summary>Element 0 the packed level table, element 1 the packed global table.</summary>
    public List<ConfigurationHolder> Configurations = new();

    /// <summary>Set by the splash animation's end event; until then start-up never finishes.</summary>
    public bool Splashscreen;

    public List<Task> Tasks = new();

    // Tasks whose Load threw: they count as finished, so a broken step cannot hold the start-up for ever.
    private readonly HashSet<Task> failed = new();

    private Animator? splash;

    /// <summary>The current step of the start-up routine.</summary>
    internal LoaderState State { get; private set; } = LoaderState.NotStarted;

    /// <summary>Called by the splash animation's end event, by name.</summary>
    public void SplashScreenReady() => Splashscreen = true;

    protected override void Start()
    {
        splash = GetComponent<Animator>();
        Tasks =
        [
            new LoadLocales(Locales),
            new LoadConfiguration(Configurations),
            new LoadSerialization(),
            new LoadSavegame(),
            new LoadMainMenu(),
        ];
        StartRoutine(StartUp());
    }

    /// <summary>Waits for every thread the tasks started (the savegame's waits for the registry); tests use it in place of the wall clock.</summary>
    internal bool JoinThreadsForTests(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        foreach (var thread in Tasks.SelectMany(t => t.Threads))
            if (!thread.Join(timeout > clock.Elapsed ? timeout - clock.Elapsed : TimeSpan.Zero))
                return false;
        return true;
    }

    private IEnumerator StartUp()
    {
        State = LoaderState.Loading;
        splash?.SetTrigger(SplashTrigger);
        var clock = Stopwatch.StartNew();
        for (var n = 1; n <= Tasks.Count; n++)
        {
            var task = Tasks[n - 1];
            Log.Info($"[Loader] Loading Task #{n}: {task.GetType().Name}");
            try
            {
                task.Load();
            }
            catch (Exception e)
            {
                failed.Add(task);
                Log.Info($"[Loader] Error while loading Task #{n}: {e}");
            }
        }
        Log.Info("ALL LOADING: " + TimeOfDay());

        State = LoaderState.Polling;
        while (!AllFinished())
            yield return WaitForEndOfFrame.Instance;
        Log.Info("[Loader] All tasks finished loading.");
        Log.Info("ALL FINISHED: " + TimeOfDay());

        State = LoaderState.WaitingForSplash;
        while (!Splashscreen)
            yield return WaitForEndOfFrame.Instance;

        State = LoaderState.Executing;
        Log.Info("[Loader] Start executing tasks");
        for (var n = 1; n <= Tasks.Count; n++)
        {
            try
            {
                Tasks[n - 1].Execute();
            }
            catch (Exception e)
            {
                // The steps after it still run: the last one lets the main menu in.
                Log.Error($"[Loader] Error while executing Task #{n}: {e}");
            }
        }
        Log.Info("ALL EXECUTED: " + TimeOfDay() + "(" + Elapsed(clock) + ")");
        State = LoaderState.Ended;
    }

    private bool AllFinished()
    {
        foreach (var task in Tasks)
            if (!failed.Contains(task) && !task.IsFinished())
                return false;
        return true;
    }

    private static string TimeOfDay() => DateTime.Now.ToLongTimeString();

    /// <summary>The seconds and milliseconds components of the span, as the log lines write it: 61.25 s is "1s 250ms".</summary>
    internal static string Elapsed(TimeSpan span) => span.Seconds + "s " + span.Milliseconds + "ms";

    private static string Elapsed(Stopwatch clock) => Elapsed(clock.Elapsed);

    private static Thread Background(string name, ThreadStart work) => new(work) { IsBackground = true, Name = name };

    internal enum LoaderState
    {
        NotStarted,
        Loading,
        Polling,
        WaitingForSplash,
        Executing,
        Ended,
    }

    /// <summary>One start-up step: its work starts in <see cref="Load"/> and is finished on the main thread in <see cref="Execute"/>.</summary>
    public class Task
    {
        private readonly List<Thread> threads = new();

        internal IReadOnlyList<Thread> Threads => threads;

        public virtual void Load()
        {
        }

        public virtual void Execute()
        {
        }

        public virtual bool IsFinished() => false;

        protected void Run(Thread thread)
        {
            threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Unpacks and registers each enabled language on a thread of its own.</summary>
    public class LoadLocales(List<LocalePack> locales) : Task
    {
        public List<LocalePack> Locales = locales;

        public List<LocaleLoader> Loader = new();

        public override void Load()
        {
            foreach (var pack in Locales)
            {
                if (pack is null || !pack.Enabled)
                    continue;
                var loader = new LocaleLoader(pack);
                Loader.Add(loader);
                Run(Background("Locale " + pack.Name, loader.Run));
            }
        }

        public override bool IsFinished() => Loader.All(l => l.Finished);

        /// <summary>The enabled packs that registered, in list order; a pack whose thread failed is left out, so the settings never offer it.</summary>
        public override void Execute()
        {
            Localization.Locales = Locales
                .Where(p => p is not null && p.Enabled && Localization.Languages.ContainsKey(p.Name))
                .Select(p => p.Name)
                .Distinct()
                .ToList();
            Localization.Initialize();
        }

        public class LocaleLoader(LocalePack pack)
        {
            private volatile bool finished;

            public LocalePack Pack { get; } = pack;

            /// <summary>Set by its thread when it ends, successful or not, after the language is registered.</summary>
            public bool Finished => finished;

            public void Run()
            {
                var name = Pack.Name;
                var clock = Stopwatch.StartNew();
                Log.Info("[Loader] LoadLocales: Loading Locale " + name + " started");
                try
                {
                    Localization.AddLocale(Pack);
                    Log.Info("[Loader] LoadLocales: Loading Locale " + name + " finished (" + Elapsed(clock) + ")");
                }
                catch (Exception e)
                {
                    Log.Info("[Loader] LoadLocales: Loading Locale " + name + " failed (" + Elapsed(clock) + ") " + e);
                }
                finally
                {
                    finished = true;
                }
            }
        }
    }

    /// <summary>Builds the configuration from the two packed tables on one thread.</summary>
    public class LoadConfiguration(List<ConfigurationHolder> configs) : Task
    {
        public List<ConfigurationHolder> Configs = configs;

        private volatile bool finished;

        public bool Finished => finished;

        public override void Load() => Run(Background("Configuration", Build));

        public override bool IsFinished() => finished;

        private void Build()
        {
            try
            {
                if (Configs.Count < 2 || Configs[0] is null || Configs[1] is null)
                    throw new InvalidDataException($"the loader needs two packed tables (levels, globals), it has {Configs.Count(c => c is not null)}");
                ConfigurationManager.LoadedConfiguration = new Configuration(Configs[0].Unpack(), Configs[1].Unpack());
            }
            catch (Exception e)
            {
                // Nothing is published; the configuration manager falls back to its other sources.
                Log.Error("[Loader] LoadConfiguration: the packed tables could not be read: " + e);
            }
            finally
            {
                finished = true;
            }
        }
    }

    /// <summary>Starts the type registry's workers.</summary>
    public class LoadSerialization : Task
    {
        public override void Load() => SerializationUtils.AsyncInitialize();

        public override bool IsFinished() => SerializationUtils.IsInitialized;
    }

    /// <summary>Reads the stored savegame on the main thread and decodes it on a thread once the registry is ready.</summary>
    public class LoadSavegame : Task
    {
        /// <summary>How long the thread waits for the registry before it builds it itself.</summary>
        internal static TimeSpan RegistryWait = TimeSpan.FromSeconds(10);

        internal static Func<bool> RegistryReady = () => SerializationUtils.IsInitialized;

        internal static Action BuildRegistry = SerializationUtils.Initialize;

        private volatile bool finished;

        public bool _Finished => finished;

        public override void Load()
        {
            Log.Info("[Loader] LoadSavegame: PreloadSavegameData started");
            var clock = Stopwatch.StartNew();
            DataPersistence.PreloadSavegameData();
            Log.Info("[Loader] LoadSavegame: PreloadSavegameData finished (" + Elapsed(clock) + ")");
            Run(Background("Savegame", Decode));
        }

        public override bool IsFinished() => finished;

        internal static void ResetForTests()
        {
            RegistryWait = TimeSpan.FromSeconds(10);
            RegistryReady = () => SerializationUtils.IsInitialized;
            BuildRegistry = SerializationUtils.Initialize;
        }

        private void Decode()
        {
            try
            {
                Log.Info("[Loader] LoadSavegame: Waiting for SerializationUtils started");
                var clock = Stopwatch.StartNew();
                while (!RegistryReady())
                {
                    if (clock.Elapsed >= RegistryWait)
                    {
                        // The registry's own step failed or stalled: build it here rather than wait for ever.
                        Log.Warning("[Loader] LoadSavegame: SerializationUtils not ready after " + Elapsed(clock) + ", building it now");
                        BuildRegistry();
                        break;
                    }
                    Thread.Sleep(10);
                }
                Log.Info("[Loader] LoadSavegame: Waiting for SerializationUtils finished (" + Elapsed(clock) + ")");

                Log.Info("[Loader] LoadSavegame: PreloadSavegame started");
                clock.Restart();
                DataPersistence.PreloadSavegame();
                Log.Info("[Loader] LoadSavegame: PreloadSavegame finished (" + Elapsed(clock) + ")");
            }
            catch (Exception e)
            {
                Log.Error("[Loader] LoadSavegame: failed: " + e);
            }
            finally
            {
                finished = true;
            }
        }
    }

    /// <summary>Loads scene 1 in the background, held until every other step has run.</summary>
    public class LoadMainMenu : Task
    {
        public const int MainMenuBuildIndex = 1;

        public SceneLoadOperation? Operation;

        public override void Load()
        {
            Operation = Scenes.LoadAsync(MainMenuBuildIndex);
            Operation.AllowActivation = false;
        }

        /// <summary>Ready and held at 0.9, or failed (the failure is reported when it executes).</summary>
        public override bool IsFinished() => Operation is { } operation && (operation.Progress >= 0.9f || operation.Error is not null);

        public override void Execute()
        {
            if (Operation is { Error: null })
            {
                Operation.AllowActivation = true;
                return;
            }
            // The background load never started or failed: load it directly, so start-up still ends in the menu.
            Log.Error("[Loader] LoadMainMenu: the background load of the main menu failed" +
                      (Operation?.Error is { } error ? ": " + error : "") + "; loading it directly");
            Scenes.Load(MainMenuBuildIndex);
        }
    }
}
