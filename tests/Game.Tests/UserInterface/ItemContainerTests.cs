/*
 * Exercises the UI parts that reuse views or borrow textures from a cache: the pooled item
 * container, the frame sized by its row count, the downloadable picture and the auto loader.
 * Components are mostly built on an inactive object and activated once their fields are set,
 * because activation is what wakes them. Texture tests register a picture by name, ask for it
 * through the widget, then call LoadPending to let the load finish; Frames passes time, so that
 * the cache can release what nobody touches. Each test has its own AssetScene, disposed after it.
 */
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The item pool, the row-sized frame and the two cache-backed texture widgets.</summary>
public sealed class ItemContainerTests : IDisposable
{
    private readonly AssetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Adds nothing to its base; it gives the pool a concrete component to copy and the tests a
    /// view to click.
    /// </summary>
    private sealed class Item : CommonClickableView;

    /// <summary>
    /// Builds a container ready for SetItems. Samples stand for children already in the holder, and
    /// cleanup on waking is asked for only when there are some.
    /// </summary>
    private UIContainerView Container(int samples = 0)
    {
        var root = new SceneObject("list");
        root.SetActive(false);
        var holder = new SceneObject("items");
        holder.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < samples; i++) new SceneObject("sample" + i).Transform.SetParent(holder.Transform, false);
        var template = new SceneObject("item").AddComponent<Item>();
        template.SceneObject.SetActive(false);
        var container = root.AddComponent<UIContainerView>();
        container.itemTemplate = template;
        container.container = holder.Transform;
        container.cleanupOnAwake = samples > 0;
        root.SetActive(true);
        return container;
    }

    [Fact]
    public void The_pool_grows_shows_the_first_n_and_never_destroys_a_view()
    {
        var container = Container(samples: 2);
        // The two sample children went as the container woke, before any item was asked for.
        Assert.Equal(0, container.container!.ChildCount);
        var made = new List<CommonView>();

        container.SetItems(3, made.Add);
        Assert.Equal([0, 1, 2], made.Select(v => v.DataIndex));
        container.SetItems(1, made.Add);
        // The callback runs for newly made views only: going down to one item hides two views and
        // makes none, so the count stays 3.
        Assert.Equal(3, made.Count);
        Assert.Equal([true, false, false], container.Views.Select(v => v.GetVisible()));
        // GetItem reaches a hidden view too: its range is the pool of three, not the one item
        // shown.
        Assert.Same(made[2], container.GetItem(2));
        container.SetItems(4, made.Add);
        // Going from 1 shown to 4 reuses the three pooled views and makes just one, with index 3.
        Assert.Equal([0, 1, 2, 3], made.Select(v => v.DataIndex));
        Assert.All(container.Views, v => Assert.True(v.GetVisible()));
        Assert.Equal(4, container.ItemsCount);
        Assert.Equal(4, container.container.ChildCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => container.SetItems(-1));
        // Four views are pooled, so 3 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => container.GetItem(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => container.GetItem(-1));
    }

    [Fact]
    public void A_click_on_a_pooled_view_is_raised_by_the_container_unless_its_input_is_locked()
    {
        var container = Container();
        container.SetItems(2);
        var clicked = new List<int>();
        container.OnItemClickEvent += v => clicked.Add(v.DataIndex);
        ((Item)container.GetItem(1)).OnClick();
        container.InputLocked = true;
        ((Item)container.GetItem(0)).OnClick();
        // The click on view 1 came before the lock and the one on view 0 after it, so only 1 is
        // recorded.
        Assert.Equal([1], clicked);
    }

    /// <summary>
    /// The height is the drawn 300 plus 100 for each row more or less than the template's two: 5
    /// rows give 300 + 3 x 100 = 600, and 0 rows give 300 - 2 x 100 = 100, the part of the frame
    /// outside its rows.
    /// </summary>
    [Theory]
    [InlineData(5, 600)]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    public void A_frame_drawn_for_two_rows_of_100_in_300_takes_the_height_of_its_rows(int steps, int height)
    {
        var obj = new SceneObject("frame");
        obj.SetActive(false);
        var widget = obj.AddComponent<UIWidget>();
        widget.Height = 300;
        var step = obj.AddComponent<UIHeightStep>();
        step.templateSteps = 2;
        step.stepHeight = 100;
        obj.SetActive(true);
        step.SetSteps(steps);
        Assert.Equal(height, widget.Height);
        Assert.Throws<ArgumentOutOfRangeException>(() => step.SetSteps(-1));
    }

    [Fact]
    public void A_height_step_without_a_widget_says_so()
    {
        var obj = new SceneObject("bare");
        obj.SetActive(false);
        obj.AddComponent<UIHeightStep>();
        // The engine reports a component that fails to wake.
        obj.SetActive(true);
        // The failure does not come out of SetActive as an exception; it is read from the engine's
        // errors, and the message names the object.
        Assert.Contains(_scene.EngineErrors, m => m.Contains("Target not found in 'bare'"));
    }

    /// <summary>
    /// Makes a picture view with its target and placeholder set before it wakes; the cache is
    /// handed over afterwards, and no picture is asked for yet.
    /// </summary>
    private (UIDownloadableTexture View, UITexture Widget, Texture2D Placeholder) Downloadable()
    {
        var obj = new SceneObject("picture");
        obj.SetActive(false);
        var widget = obj.AddComponent<UITexture>();
        var view = obj.AddComponent<UIDownloadableTexture>();
        var placeholder = new Texture2D(2, 2) { Name = "placeholder" };
        view.targetTexture = widget;
        view.loadingTexture = placeholder;
        obj.SetActive(true);
        view.SetTextureCache(_scene.Cache);
        return (view, widget, placeholder);
    }

    /// <summary>
    /// Makes a texture available under a name without loading it; a widget still has to ask for it.
    /// </summary>
    private Texture2D Register(string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        _scene.Registry.Register(name, texture);
        return texture;
    }

    [Fact]
    public void A_downloadable_texture_shows_its_placeholder_until_the_picture_arrives_and_keeps_it_while_shown()
    {
        var art = Register("art");
        var (view, widget, placeholder) = Downloadable();
        Assert.Same(placeholder, widget.Texture);

        view.SetPicture("art");
        _scene.LoadPending();
        Assert.Same(art, widget.Texture);
        // Touched every frame while shown: ten seconds later it is still there.
        _scene.Frames(200, 0.05f);
        // 200 frames of 0.05 s are 10 s, well past the 3 s after which an untouched texture is
        // released.
        Assert.Same(art, widget.Texture);
        Assert.NotNull(_scene.Cache.Get("art"));

        view.SetPicture("");
        Assert.Same(placeholder, widget.Texture);
    }

    [Fact]
    public void A_picture_given_a_new_name_shows_the_placeholder_until_the_new_one_has_loaded()
    {
        var art = Register("art");
        var other = Register("other");
        var (view, widget, placeholder) = Downloadable();
        view.SetPicture("art");
        _scene.LoadPending();
        Assert.Same(art, widget.Texture);

        // A new name whose picture is not there: the placeholder, never the old picture.
        view.SetPicture("not_downloaded_yet");
        Assert.Same(placeholder, widget.Texture);
        _scene.LoadPending();
        // No texture is registered under this name, so finishing the pending loads changes
        // nothing.
        Assert.Same(placeholder, widget.Texture);

        view.SetPicture("other");
        _scene.LoadPending();
        Assert.Same(other, widget.Texture);
        // Back to a name already loaded: it shows at once.
        view.SetPicture("art");
        // No LoadPending comes between: the first picture is still in the cache.
        Assert.Same(art, widget.Texture);
    }

    [Fact]
    public void The_same_picture_twice_subscribes_once_and_a_hidden_view_is_no_longer_updated_by_its_loads()
    {
        Register("art");
        var (view, widget, placeholder) = Downloadable();
        view.SetPicture("art");
        // Were the repeated name to leave a second subscription behind, a load after hiding could
        // still reach the widget.
        view.SetPicture("art");
        // Hidden: the placeholder, and a later load of its name does not reach it.
        view.SceneObject.SetActive(false);
        Assert.Same(placeholder, widget.Texture);
        _scene.LoadPending();
        // Two loads are tried while the view is hidden: the one asked for before hiding, finished
        // above, and this new one.
        _scene.Cache.Load("art");
        Assert.Same(placeholder, widget.Texture);

        // The view keeps its name while hidden: showing it again brings the picture back without
        // another SetPicture.
        view.SceneObject.SetActive(true);
        _scene.LoadPending();
        Assert.Equal("art", widget.Texture!.Name);
    }

    [Fact]
    public void The_auto_loader_keeps_its_texture_until_told_to_let_it_go()
    {
        var art = Register("banner");
        var widget = new SceneObject("banner").AddComponent<UITexture>();
        var loader = new UiTextureAutoLoader { _bundleName = "banner", _target = widget };

        loader.Load();
        // Loading twice must not need two unloads: the single Unload below lets the texture go.
        loader.Load();
        _scene.LoadPending();
        Assert.True(loader.IsReady);
        Assert.Same(art, widget.Texture);
        // Persistent: untouched for a minute, still loaded.
        _scene.Frames(1000, 0.07f);
        // 1000 frames of 0.07 s are 70 s.
        Assert.NotNull(_scene.Cache.Get("banner"));

        loader.Unload();
        Assert.False(loader.IsReady);
        // The target is left with no texture at all, as the loader has no placeholder.
        Assert.Null(widget.Texture);
        // No longer persistent: released like any other texture after 3 s untouched.
        _scene.Frames(44, 0.07f);
        // 44 frames of 0.07 s are 3.08 s, just over the limit.
        Assert.Null(_scene.Cache.Get("banner"));
        _scene.Cache.Load("banner");
        _scene.LoadPending();
        // The name was loaded again, but after Unload the loader no longer passes it to its
        // target.
        Assert.Null(widget.Texture);
    }
}
