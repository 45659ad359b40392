/*
 * Checks the static Resources loader against real folders on disk. The constructor resets
 * Resources, writes a small content tree into one temporary folder and a file into a second, then
 * points ContentRoot at the first. The tests add providers or registries on top and look at what
 * is loaded, kept, listed or refused. Resources is static and outlives a test instance, so Dispose
 * resets it again before the folders are deleted.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Services;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    /// <summary>
    /// Lies beside the content root and holds a real file, so that a path climbing out of the root
    /// has something to reach.
    /// </summary>
    private readonly TempFolder _outside = new();
    private readonly LogCapture _log = new();

    public ResourcesTests()
    {
        Resources.Reset();
        Directory.CreateDirectory(Path.Combine(_root.Path, "Localization", "English"));
        // The text starts with a byte order mark, which LoadText must strip: the tests expect
        // "#hello=Hello" without it.
        File.WriteAllText(Path.Combine(_root.Path, "Localization", "English", "main.txt"), "\uFEFF#hello=Hello");
        File.WriteAllText(Path.Combine(_root.Path, "Localization", "English", "extra.txt"), "#bye=Bye");
        // A lone byte of 250 is not valid UTF-8, so these bytes would come back changed if they
        // were read by way of text.
        File.WriteAllBytes(Path.Combine(_root.Path, "map.bytes"), [1, 2, 3, 250]);
        File.WriteAllText(Path.Combine(_root.Path, "BuildInfo.txt"), "version=1");
        File.WriteAllText(_outside.File("secret.txt"), "secret");
        Resources.ContentRoot = _root.Path;
    }

    public void Dispose()
    {
        Resources.Reset();
        _log.Dispose();
        _root.Dispose();
        _outside.Dispose();
    }

    [Fact]
    public void Content_files_load_as_text_or_bytes_with_or_without_extension()
    {
        Assert.Equal("#hello=Hello", Resources.LoadText("Localization/English/main"));
        Assert.Equal("#hello=Hello", Resources.LoadText("Localization\\English\\main.txt"));
        // No extension is given here, so "map" has to be matched to map.bytes on disk.
        Assert.Equal([1, 2, 3, 250], Resources.LoadBytes("map"));
        Assert.Equal("version=1", Resources.Load<string>("BuildInfo"));
        Assert.Null(Resources.LoadText("missing"));
        // The file exists but is no texture. A wrong type gives null just as a missing name does,
        // and neither logs an error.
        Assert.Null(Resources.Load<Texture2D>("BuildInfo"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Providers_come_before_the_content_folder_and_newest_first()
    {
        var older = new ResourceRegistry();
        older.Register("BuildInfo", "from older provider");
        older.Register("UI/Root", new object());
        var newer = new ResourceRegistry();
        newer.Register("BuildInfo", "from newer provider");
        Resources.AddProvider(older);
        Resources.AddProvider(newer);

        Assert.Equal("from newer provider", Resources.LoadText("BuildInfo"));
        Assert.NotNull(Resources.Load<object>("UI/Root"));
        // The name is found, but its value is not a string, so the typed load gives null instead
        // of throwing.
        Assert.Null(Resources.Load<string>("UI/Root"));
        Resources.RemoveProvider(newer);
        // The value loaded from the newer provider may be kept, so it is dropped to make the next
        // load ask again.
        Resources.Unload("BuildInfo");
        Assert.Equal("from older provider", Resources.LoadText("BuildInfo"));
    }

    [Fact]
    public void A_name_cannot_be_registered_twice()
    {
        var registry = new ResourceRegistry();
        registry.Register("Windows/NewInfocard", "a");
        // A second registration throws instead of replacing the first, and a path with a parent
        // segment is an ArgumentException.
        Assert.Throws<InvalidOperationException>(() => registry.Register("Windows/NewInfocard", "b"));
        Assert.Throws<ArgumentException>(() => registry.Register("../x", "b"));
    }

    /// <summary>
    /// Covers parent segments with both slashes, rooted, network and drive paths. The last five
    /// cases do not climb out, and two of them point at content that exists, but a path must be in
    /// plain form to be accepted.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Localization/../../secret.txt")]
    [InlineData("Localization\\..\\..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:secret")]
    [InlineData("./BuildInfo")]
    [InlineData("Localization//English/main")]
    [InlineData("map\0.bytes")]
    [InlineData("")]
    [InlineData("   ")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        // This path leads from the root to a file that does exist, so a null for it means refusal
        // and not a missing file.
        string escape = Path.GetRelativePath(_root.Path, _outside.File("secret.txt"));
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadText(escape));
        Assert.False(Resources.IsValidPath(path));
        Assert.Contains(_log.Errors, e => e.Contains("refused"));
    }

    [Fact]
    public void Unload_makes_the_next_load_build_the_resource_again()
    {
        // Counts the runs of the factory: two loads share one texture, and the load after Unload
        // builds a second.
        int built = 0;
        var registry = new ResourceRegistry();
        registry.Register("Textures/Icon", () => { built++; return new Texture2D(2, 2); });
        Resources.AddProvider(registry);

        var first = Resources.Load<Texture2D>("Textures/Icon");
        Assert.Same(first, Resources.Load<Texture2D>("Textures/Icon"));
        Assert.Equal(1, built);
        Assert.True(Resources.Unload("Textures/Icon"));
        Assert.NotSame(first, Resources.Load<Texture2D>("Textures/Icon"));
        Assert.Equal(2, built);
    }

    /// <summary>
    /// Keeps the load in a stack frame of its own. Inlined, a leftover reference in the caller
    /// could keep the texture alive through the collection, and nothing would be released.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(string path) => Assert.NotNull(Resources.Load<Texture2D>(path));

    [Fact]
    public void UnloadUnused_releases_only_what_nothing_holds()
    {
        int built = 0;
        var registry = new ResourceRegistry();
        registry.Register("Held", () => { built++; return new Texture2D(1, 1); });
        registry.Register("Dropped", () => { built++; return new Texture2D(1, 1); });
        Resources.AddProvider(registry);
        var held = Resources.Load<Texture2D>("Held");
        LoadAndDrop("Dropped");

        var operation = Resources.UnloadUnused();

        Assert.True(operation.IsDone);
        // The operation can also be stepped as an enumerator. It is finished on return, so it has
        // no step to wait for.
        Assert.False(((IEnumerator)operation).MoveNext());
        Assert.Equal(1, operation.Released);
        Assert.Same(held, Resources.Load<Texture2D>("Held"));
        // Two builds so far, one for each name: the held texture survived and was handed out
        // again. Loading the dropped one then makes three.
        Assert.Equal(2, built);
        Resources.Load<Texture2D>("Dropped");
        Assert.Equal(3, built);
        // Stops the runtime from treating the local as dead before this point.
        GC.KeepAlive(held);
    }

    [Fact]
    public void LoadAll_gathers_a_folder_from_providers_and_content_in_path_order()
    {
        var registry = new ResourceRegistry();
        registry.Register("Localization/English/added", "#x=X");
        // Shares the folder's name as a prefix but lies outside it, so a match without the closing
        // slash would wrongly gather it.
        registry.Register("Localization/Englishman", "#not=Inside");
        Resources.AddProvider(registry);

        var texts = Resources.LoadAll<string>("Localization/English");

        // The order is that of the paths added, extra and main, whichever source each comes from.
        Assert.Equal(["#x=X", "#bye=Bye", "#hello=Hello"], texts);
    }

    /// <summary>A folder of its own that answers text and bytes apart and covers the folder.</summary>
    private sealed class CoveringProvider(string folder) : IResourceProvider
    {
        public object? Load(string path) => Load(path, typeof(object));

        /// <summary>
        /// Answers for one path only: bytes when a byte array is wanted, text for any other type,
        /// null elsewhere.
        /// </summary>
        public object? Load(string path, Type wanted) =>
            path == folder + "/main" ? wanted == typeof(byte[]) ? new byte[] { 9 } : "#hello=Replaced" : null;

        public IEnumerable<string> GetPaths(string f) => f == folder ? [folder + "/main"] : [];

        /// <summary>
        /// The slash keeps a sibling such as "Localization/Englishman" from counting as covered.
        /// </summary>
        public bool Covers(string path) => path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal);
    }

    [Fact]
    public void A_provider_that_covers_a_folder_hides_the_content_files_there_and_is_asked_for_the_wanted_type()
    {
        Assert.Equal("#bye=Bye", Resources.LoadText("Localization/English/extra"));
        Resources.AddProvider(new CoveringProvider("Localization/English"));
        // Just the "extra" text has been loaded, hence 1. Dropping it matters, as a kept value
        // could answer the later load that must give null.
        Assert.Equal(1, Resources.UnloadFolder("Localization"));

        Assert.Equal("#hello=Replaced", Resources.LoadText("Localization/English/main"));
        Assert.Equal([9], Resources.LoadBytes("Localization/English/main"));
        // The file is still on disk, but the provider covers its folder and has no such path, so
        // the content is not tried.
        Assert.Null(Resources.LoadText("Localization/English/extra"));
        Assert.Equal(["Localization/English/main"], Resources.GetPaths("Localization/English"));
        // Outside the folder the content is read as before.
        Assert.Equal("version=1", Resources.LoadText("BuildInfo"));
    }
}
