/*
 * Passes the Config folder under its one argument to PackedTable.Build and reports the outcome:
 * exit code 0 when done, 1 for a format or I/O error, 2 for wrong usage.
 */
namespace TablePacker;

/// <summary>Writes the shipped text and packed copies of the configuration tables from their sources.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: TablePacker CONTENT_FOLDER   (reads Config/*.src.csv, writes Config/*.csv and Config/*Packed.json)");
            return 2;
        }
        var config = Path.Combine(Path.GetFullPath(args[0]), "Config");
        try
        {
            // Build returns after its last table, so these lines appear only when all of them
            // succeeded.
            foreach (var file in PackedTable.Build(config))
                Console.WriteLine("TablePacker: wrote " + file);
            return 0;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine("TablePacker: error: " + e.Message);
            return 1;
        }
    }
}
