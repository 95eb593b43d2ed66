/*
 * Checks ElfSymbols, which finds functions of a native library by reading its ELF file. One test
 * resolves names in the loaded Raylib library and compares the addresses with an exported
 * function; the other writes damaged files into a temporary folder and checks that the error gives
 * both the reason and the path. The folder belongs to one test instance and is deleted with it.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Input;

public sealed class ElfSymbolsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumblewise-elf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Uses the binding's own library name and assembly, so the search leads to the library the
    /// binding itself uses. Loading it repeatedly gives the same mapping, which keeps addresses
    /// from separate calls comparable.
    /// </summary>
    private static IntPtr Raylib() => NativeLibrary.Load(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null);

    [Fact]
    public void TheShippedLibrarysGlfwFunctionsAreFoundInsideItsMapping()
    {
        string[] anchors = ["GetWindowHandle", "PollInputEvents"];
        string[] names = ["glfwSetMouseButtonCallback", "glfwGetCursorPos"];
        // On other systems the lookup must refuse with an exception, and the rest of the test does
        // not apply.
        if (!OperatingSystem.IsLinux())
        {
            Assert.Throws<NotSupportedException>(() => ElfSymbols.Resolve(Raylib(), anchors, names));
            return;
        }
        var found = ElfSymbols.Resolve(Raylib(), anchors, names);
        // This address comes from the system's loader, independent of the code under test, and so
        // serves as the reference for the range check.
        var anchor = (long)NativeLibrary.GetExport(Raylib(), "GetWindowHandle");
        Assert.Equal(names.Order(), found.Keys.Order());
        // Code of one library: a few megabytes from an exported function, never outside it.
        Assert.All(found.Values, address => Assert.InRange((long)address - anchor, -8_000_000L, 8_000_000L));

        var missing = Assert.Throws<NotSupportedException>(() => ElfSymbols.Resolve(Raylib(), anchors, ["glfwNoSuchFunction"]));
        Assert.Contains("no function glfwNoSuchFunction", missing.Message);
    }

    [Theory]
    [InlineData("text", "is not an ELF file")]
    [InlineData("32-bit", "is not a 64-bit little-endian ELF file")]
    [InlineData("header only", "cut short in its section headers")]
    public void AFileThatIsNotAFullElfLibraryIsRefusedSayingWhy(string kind, string message)
    {
        var path = Path.Combine(folder, "lib.so");
        // Exactly the size of a 64-bit ELF header, with nothing after it.
        var elf = new byte[64];
        "\u007fELF"u8.CopyTo(elf);
        // In the ELF identification bytes, 2 here marks a 64-bit file and the 1 that follows marks
        // little-endian order.
        elf[4] = 2;
        elf[5] = 1;
        // The header promises a section table at offset 64 with 30 entries of 64 bytes each. That
        // is 1920 bytes beyond the end of this file, which makes the "header only" case cut short.
        BitConverter.GetBytes(64UL).CopyTo(elf, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(elf, 0x3A);
        BitConverter.GetBytes((ushort)30).CopyTo(elf, 0x3C);
        switch (kind)
        {
            case "text": File.WriteAllText(path, "not a library at all, but long enough to hold an ELF header's sixty-four bytes"); break;
            // Only the class byte differs from the default case, so the refusal can be due to
            // nothing else.
            case "32-bit": elf[4] = 1; File.WriteAllBytes(path, elf); break;
            default: File.WriteAllBytes(path, elf); break;
        }
        var e = Assert.Throws<NotSupportedException>(() => ElfSymbols.ReadFunctions(path, new HashSet<string> { "f" }));
        Assert.Contains(message, e.Message);
        Assert.Contains(path, e.Message);
    }
}
