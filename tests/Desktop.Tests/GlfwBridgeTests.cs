using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// The window library's functions the window reads its damage, moves, clicks and keys through are found in raylib's symbol table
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

    // How a copy of the shipped raylib is made not to be the library loaded, or to lack what the window needs, and the
    // start of what the bridge says it did not find (null: it finds every function where the process has it).
    public static TheoryData<string, string, string?> Copies => new()
    {
        { "the shipped file as it is", "none", null },
        { "a table of another build: every function's value a little off", "moved", "raylib's symbol table does not match its loaded library" },
        { "its symbol table stripped", "stripped", "raylib's library file " },
        { "a table without one function", "renamed", "raylib's symbol table names no function glfwSetCursorPosCallback" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void The_window_librarys_functions_are_found_only_in_a_table_of_the_library_loaded(string what, string change, string? said)
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] bytes = File.ReadAllBytes(Raylib);
        var shipped = ElfSymbols.Functions(Raylib, GlfwBridge.Needed);
        if (change == "moved")
            foreach (ulong value in shipped.Values) Replace(bytes, BitConverter.GetBytes(value), BitConverter.GetBytes(value + 0x10));
        if (change == "stripped") Strip(bytes);
        if (change == "renamed") Replace(bytes, "glfwSetCursorPosCallback\0"u8.ToArray(), "glfwSetCursorPosCallbacX\0"u8.ToArray());
        string copy = Path.Combine(_dir, "libraylib.so");
        File.WriteAllBytes(copy, bytes);

        // Where this process has the shipped library and its InitWindow.
        IntPtr library = System.Runtime.InteropServices.NativeLibrary.Load(Raylib);
        IntPtr initWindow = System.Runtime.InteropServices.NativeLibrary.GetExport(library, "InitWindow");
        IntPtr loadBase = (nint)initWindow - (nint)shipped["InitWindow"];

        string? why = GlfwBridge.Resolve(copy, loadBase, initWindow, out var functions);
        if (said is null)
        {
            Assert.True(why is null, $"{what}: {why}");
            Assert.Equal(initWindow, functions["InitWindow"]);
            Assert.Equal(GlfwBridge.Needed.Length, functions.Count);
        }
        else
        {
            Assert.True(why?.StartsWith(said, StringComparison.Ordinal) == true, $"{what}: said '{why}', not '{said}…'");
            if (change == "stripped") Assert.EndsWith(" has no symbol table", why);
        }
    }

    // Every place the bytes stand in the file (a function's value stands in the table, and maybe elsewhere: the copy is read,
    // never run).
    private static void Replace(byte[] bytes, byte[] what, byte[] with)
    {
        for (int at = bytes.AsSpan().IndexOf(what); at >= 0;)
        {
            with.CopyTo(bytes, at);
            int next = bytes.AsSpan(at + what.Length).IndexOf(what);
            at = next < 0 ? -1 : at + what.Length + next;
        }
    }

    // The ELF file's symbol table (SHT_SYMTAB) taken out of its section table, as strip leaves it.
    private static void Strip(byte[] bytes)
    {
        long sections = BitConverter.ToInt64(bytes, 40);
        int size = BitConverter.ToUInt16(bytes, 58), count = BitConverter.ToUInt16(bytes, 60);
        int stripped = 0;
        for (int i = 0; i < count; i++)
        {
            int type = (int)(sections + i * size + 4);
            if (BitConverter.ToUInt32(bytes, type) != 2) continue;
            BitConverter.GetBytes(0u).CopyTo(bytes, type);
            stripped++;
        }
        Assert.Equal(1, stripped);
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
