using Engine;
using Game.Core;

namespace Desktop;

/// <summary>
/// "--save-every-frame-for-tests", a switch for the tests that kill the program part-way through a save; not a
/// player's option. The main menu opens, then every frame one coin is given and the savegame saved, with the
/// balance written to standard output before and after, so a test knows what storage may hold. Main thread,
/// lives with the main menu.
/// </summary>
internal sealed class SaveLoop : Behaviour
{
    public const string Option = "--save-every-frame-for-tests";

    /// <summary>The arguments without the switch, starting in the main menu; whether it was given.</summary>
    /// <exception cref="ArgumentException">It was given with a scene or level of its own.</exception>
    public static (string[] Args, bool On) Take(string[] args)
    {
        if (!args.Contains(Option))
            return (args, false);
        var rest = args.Where(a => a != Option).ToArray();
        if (rest.Contains("--scene") || rest.Contains(LevelStart.Option))
            throw new ArgumentException($"{Option} runs in the main menu; give no --scene or {LevelStart.Option}");
        return ([.. rest, "--scene", "MainMenu"], true);
    }

    /// <summary>Once the main menu has woken and applied the savegame: says what was loaded and starts saving.</summary>
    public static void StartAfterMainMenu()
    {
        Console.Out.WriteLine($"loaded coins={Coins}");
        new SceneObject(nameof(SaveLoop)).AddComponent<SaveLoop>();
    }

    private static int Coins => InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID);

    protected override void Update()
    {
        var next = Coins + 1;
        Console.Out.WriteLine($"saving coins={next}");
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, 1);
        DataPersistence.Save();
        Console.Out.WriteLine($"saved coins={next}");
    }
}
