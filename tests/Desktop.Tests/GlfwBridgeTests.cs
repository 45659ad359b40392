using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// The window library's functions the window reads its damage, moves and clicks through are found in raylib's symbol table
/// as the game ships it; a file of another kind, or one cut short, gives none and fails nothing.
/// </summary>
public sealed class GlfwBridgeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-elf-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Raylib => Path.Combine(AppContext.BaseDirectory, "libraylib.so");

    [Fact]
    public void The_shipped_raylib_names_every_function_the_window_needs()
    {
        if (!OperatingSystem.IsLinux()) return; // the Linux build's library
        var found = ElfSymbols.Functions(Raylib, GlfwBridge.Needed);
        Assert.Equal(GlfwBridge.Needed.Order(), found.Keys.Order());
        // Distinct functions of the library's code, none at 0.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
        Assert.DoesNotContain(0UL, found.Values);
    }

    [Fact]
    public void An_exported_functions_value_is_where_the_loaded_library_has_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var found = ElfSymbols.Functions(Raylib, ["InitWindow"]);
        IntPtr library = System.Runtime.InteropServices.NativeLibrary.Load(Raylib);
        IntPtr initWindow = System.Runtime.InteropServices.NativeLibrary.GetExport(library, "InitWindow");
        // The load base is page-aligned: the function's offset within its page is the table's.
        Assert.Equal(found["InitWindow"] & 0xFFF, (ulong)initWindow & 0xFFF);
    }

    public static TheoryData<string, int> NotTables => new()
    {
        // what the file holds, how many bytes of raylib's head it keeps (0: none, the text alone)
        { "text", 0 },
        { "an empty file", -1 },
        { "raylib's first 64 bytes alone", 64 },
        { "raylib's first 4 KB", 4096 },
    };

    [Theory]
    [MemberData(nameof(NotTables))]
    public void A_file_that_is_no_whole_library_names_nothing(string what, int keep)
    {
        string file = Path.Combine(_dir, "lib.so");
        if (keep == 0) File.WriteAllText(file, "not a library\n");
        else if (keep < 0) File.WriteAllBytes(file, []);
        else if (OperatingSystem.IsLinux()) File.WriteAllBytes(file, File.ReadAllBytes(Raylib)[..keep]);
        else return;
        Assert.True(ElfSymbols.Functions(file, GlfwBridge.Needed).Count == 0, what);
    }

    [Fact]
    public void A_missing_file_names_nothing() =>
        Assert.Empty(ElfSymbols.Functions(Path.Combine(_dir, "none.so"), GlfwBridge.Needed));
}
