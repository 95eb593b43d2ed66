/*
 * Checks the single argument, packs the folder through LocalePackWriter and exits with 0 when
 * done, 64 for wrong usage or 1 for a source that cannot be packed.
 */
namespace LocalePacker;

/// <summary>dotnet run --project tools/LocalePacker -- content : packs content/Locales/*.src.txt.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(Path.Combine(args[0], LocalePackWriter.Folder)))
        {
            Console.Error.WriteLine("usage: LocalePacker CONTENT_FOLDER   (packs CONTENT_FOLDER/Locales/*.src.txt)");
            return 64;
        }
        try
        {
            // The list arrives only after the whole folder is packed, so a failure prints no
            // "wrote" line even if earlier locales are already on disk.
            foreach (var file in LocalePackWriter.PackFolder(args[0]))
                Console.WriteLine("wrote " + file);
            return 0;
        }
        catch (LocaleSourceException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
