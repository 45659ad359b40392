/*
 * Checks what the platform layer tells the game about its graphics switches, and how pause and
 * focus changes travel. Each test first builds a root in the fixture's fresh world. The switch
 * tests then call Init on the platform, since a stored switch counts only from there on. The pause
 * test needs no Init and drives Application directly.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Shell;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so every case starts with empty
    /// preferences.
    /// </summary>
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static void CreateRoot() => new SceneObject("Core").AddComponent<Core>();

    [Fact]
    public void OnAFreshInstallHighQualityIsOnSimpleLootOffAndNoSwitchIsReadBeforeInit()
    {
        CreateRoot();
        // High quality is on by default, so false here shows that the switch has not been read
        // yet.
        Assert.False(PlatformGraphicsExt.GetHighQuality());
        Core.Platform!.Init();
        Assert.True(PlatformGraphicsExt.GetHighQuality());
        Assert.False(PlatformGraphicsExt.GetSimpleLoot());
        Assert.True(PlatformGraphicsExt.GetSkipChestAnimation(Core.Platform.Graphics));
        // The comparison covers order and length too: an extra, missing or moved setting fails it.
        Assert.Equal(
            [Options.Labels.Music, Options.Labels.NotificationsAtNight, Options.Labels.Sound, Options.Labels.HighQuality, Options.Labels.SimpleLoot],
            Options.GetSettingsList().Select(o => o.LocalizationKey));
        Assert.True(Options.IsMusicEnabled && Options.IsSoundEnabled);
        Assert.False(Options.IsNotificationAtNightEnabled);
    }

    [Theory]
    [InlineData(DefaultGraphics.HighQualityPref, 2, false)]
    [InlineData(DefaultGraphics.HighQualityPref, 0, false)]
    [InlineData(DefaultGraphics.SimpleLootPref, 1, true)]
    [InlineData(DefaultGraphics.SimpleLootPref, 2, false)]
    public void StoredSwitchesReadOnlyOneAsOn(string key, int stored, bool on)
    {
        // Stored before Init, which has to find it. A 2 under the high quality key must give
        // false, not fall back to the default of on.
        Preferences.SetInt(key, stored);
        CreateRoot();
        Core.Platform!.Init();
        bool value = key == DefaultGraphics.HighQualityPref ? PlatformGraphicsExt.GetHighQuality() : PlatformGraphicsExt.GetSimpleLoot();
        Assert.Equal(on, value);
    }

    [Fact]
    public void ASwitchThePlatformDoesNotOfferIsRefusedWithItsError()
    {
        CreateRoot();
        Core.Platform!.Init();
        Assert.False(PlatformGraphicsExt.SetFullScreen(true));
        Assert.False(PlatformGraphicsExt.GetFullScreen());
        // Lines strips the log prefix, so this matches the whole message, not a part.
        Assert.Contains("Can't save screen mode on this platform", _fx.Lines(LogLevel.Error));
        Assert.False(Core.Platform.Graphics.GetFeatureValue(GraphicsFeature.FullScreenMode, out bool value));
        Assert.False(value);

        Assert.True(PlatformGraphicsExt.SetSimpleLoot(true));
        Assert.Equal(1, Preferences.GetInt(DefaultGraphics.SimpleLootPref));
        // Off is written as an explicit 0, because a missing key would read as on.
        Assert.True(PlatformGraphicsExt.SetHighQuality(false));
        Assert.Equal(0, Preferences.GetInt(DefaultGraphics.HighQualityPref));
    }

    // On the desktop a window that loses the focus goes on as it was: neither the loader nor the pause listeners hear of
    // it. A pause (the window minimized) reaches the listeners (a running battle pauses), and the loader goes on all the same.
    [Fact]
    public void APauseReachesTheListenersAndTheDesktopLoaderWaitsForNeitherItNorTheFocus()
    {
        CreateRoot();
        var seen = new List<bool>();
        Core.OnAppPaused += seen.Add;
        Application.SetFocused(false);
        Assert.False(Loader.IsPaused);
        Application.SetFocused(true);
        Assert.Empty(seen);
        Application.SetPaused(true);
        Assert.False(Loader.IsPaused);
        Application.SetPaused(false);
        // True is the pause and false the resume, in that order.
        Assert.Equal([true, false], seen);
    }
}
