namespace LevelTuner;

/// <summary>
/// "tune CONTENT" plays every level that has a solution and writes its time limit and star ratings into the level
/// table (then repacks it); "play" is one run, which the tuner and the level tests start as child processes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildPlays.Verb)
            return PlayVerb.Run(args[1..]);
        if (args.Length == 2 && args[0] == "tune")
            return TuneVerb.Run(args[1]);
        Console.Error.WriteLine("usage: LevelTuner tune CONTENT_FOLDER   (plays every solved level, writes Config/LevelConfiguration.src.csv and its copies)");
        Console.Error.WriteLine("       " + PlayVerb.Usage);
        return 2;
    }
}
