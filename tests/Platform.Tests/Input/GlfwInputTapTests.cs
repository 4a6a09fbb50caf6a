/*
 * Checks the ELF symbol lookup against the real raylib library and against files it must turn
 * down. The tests rely on three outcomes: a map of the names found, null for a file of another
 * kind, and an exception for a library that is cut short.
 */
using Hollowmere.Platform.Input;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>The tap on GLFW's input callbacks finds its way into the window library as shipped.</summary>
public class GlfwInputTapTests
{
    private static string RaylibLibrary() =>
        Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedWindowLibraryNamesGlfwsCallbackSettersBesideAnExportedAnchor()
    {
        // The last name exists nowhere: it must be left out of the result without spoiling the
        // lookup of the others.
        var symbols = ElfSymbols.Read(RaylibLibrary(), "GetKeyPressed", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "noSuchSymbol");
        Assert.NotNull(symbols);
        // Sorted ordinally, so the order in which the symbols were found does not matter.
        Assert.Equal(new[] { "GetKeyPressed", "glfwSetCharCallback", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" }, symbols!.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]   // 32-bit
    [InlineData(new byte[] { (byte)'#', (byte)'!', (byte)'/', (byte)'b' })]
    public void AFileThatIsNoSuchLibraryGivesNothing(byte[] start)
    {
        var path = Path.Combine(Path.GetTempPath(), "hollowmere-elf-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bytes = new byte[128];
            start.CopyTo(bytes, 0);
            // The starts are padded with zeros to 128 bytes, so those files are refused for their
            // content and not for being only a few bytes long; the empty case stays a file of zero
            // bytes.
            File.WriteAllBytes(path, start.Length == 0 ? [] : bytes);
            Assert.Null(ElfSymbols.Read(path, "GetKeyPressed"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ACutLibraryIsRefusedAsDamaged()
    {
        var path = Path.Combine(Path.GetTempPath(), "hollowmere-elf-" + Guid.NewGuid().ToString("N"));
        try
        {
            var whole = File.ReadAllBytes(RaylibLibrary());
            // The first 4096 bytes keep the ELF header whole, so the file still presents itself as
            // a library and must throw instead of returning null.
            File.WriteAllBytes(path, whole.AsSpan(0, 4096).ToArray());
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "GetKeyPressed"));
        }
        finally { File.Delete(path); }
    }
}
