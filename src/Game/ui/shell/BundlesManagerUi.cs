/*
 * Draws the bundle manager's progress and also drives it: the manager is stepped from this view's
 * Update, so it advances here only while the view is active and SetManager has supplied one.
 * Create builds the whole widget tree in code, stores the parts in the fields and leaves the view
 * hidden. Each frame then steps the manager, picks text and bar from its status, and ends with the
 * time-out check. The retry dialog is a separate panel on top, holding one pending action that its
 * button runs once.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The bundle check's progress view on the start-up logo: a status text, a progress bar with its
/// percentage, and a scrolling stripe while the version is synced. Every frame it steps the manager
/// (its put-off work and its download) and checks the time-out.
/// </summary>
public sealed class BundlesManagerUi : Behaviour
{
    public const string ObjectName = "BundlesManagerUi";
    /// <summary>
    /// Full width of the fill. The frame, the bar's left edge and the stripe are all laid out from
    /// it, so they follow when it changes.
    /// </summary>
    public const int BarWidth = 450;

    public UILabel? _status;
    public UILabel? _percent;
    public UITexture? _bar;
    public UITexture? _syncImage;
    public SceneObject? _retryPanel;
    public UILabel? _retryTitle;
    public UILabel? _retryMessage;
    public UIButton? _retryButton;
    private BundlesManager? _manager;
    private Action? _retry;

    /// <summary>True while the retry dialog is up.</summary>
    public bool IsRetryShown => _retryPanel != null && _retryPanel.ActiveSelf;

    public string RetryTitle => _retryTitle?.Text ?? "";
    public string RetryMessage => _retryMessage?.Text ?? "";
    public string RetryCaption => _retryButton != null ? ScreenWidgets.Caption(_retryButton)?.Text ?? "" : "";

    /// <summary>Shows the retry dialog over the logo; its one button hides it and runs <paramref name="retry"/>.</summary>
    public void ShowRetry(string title, string message, string button, Action retry)
    {
        // Create sets the panel, labels and button together, so this one null check stands for the
        // others, which are then used without a check.
        if (_retryPanel == null) return;
        _retryTitle!.Text = title;
        _retryMessage!.Text = message;
        if (ScreenWidgets.Caption(_retryButton!) is { } caption) caption.Text = button;
        _retry = retry;
        _retryPanel.SetActive(true);
    }

    /// <summary>The press of the retry button.</summary>
    public void PressRetry()
    {
        if (!IsRetryShown) return;
        _retryPanel!.SetActive(false);
        // The panel is hidden and the field cleared before the call, because the action may itself
        // call ShowRetry. Clearing afterwards would wipe the newly stored action and hide the new
        // dialog.
        var retry = _retry;
        _retry = null;
        retry?.Invoke();
    }

    public BundlesManager? Manager => _manager;

    /// <summary>The bar's width in the last frame (0 while hidden).</summary>
    public int ShownBarWidth => _bar != null && _bar.SceneObject.ActiveSelf ? _bar.Width : 0;

    /// <summary>
    /// Passing null stops the stepping and leaves the last drawn text and bar as they are.
    /// </summary>
    public void SetManager(BundlesManager? manager) => _manager = manager;

    /// <summary>Shows or hides the view; the bar and the percentage start hidden either way.</summary>
    public void SetActive(bool active)
    {
        SceneObject.SetActive(active);
        _bar?.SceneObject.SetActive(false);
        _percent?.SceneObject.SetActive(false);
        // The panel is switched off itself, not just through its parent, because IsRetryShown
        // reads the panel's own flag.
        _retryPanel?.SetActive(false);
    }

    public void SetMsg(string text)
    {
        if (_status != null) _status.Text = text;
    }

    protected override void Update()
    {
        if (_manager is not { } manager) return;
        // Stepped before the status is read, so the frame shows the state the manager has just
        // reached.
        manager.Update();
        // Hidden on every frame and shown again only by the syncing case, so leaving that state
        // needs no clean-up. The bar and percentage work differently: once shown, they stay until
        // SetActive is called.
        _syncImage?.SceneObject.SetActive(false);
        switch (manager.Status)
        {
            case BundlesManager.State.SyncyngVersion:
                SetMsg(TextManager.GetText(BundlesManager.Texts.Syncing));
                if (_syncImage != null)
                {
                    _syncImage.SceneObject.SetActive(true);
                    var uv = _syncImage.UvRect;
                    // The offset is computed from the clock rather than added up, so it does not
                    // depend on the frame rate: at time 3 it is -1.5. Values outside 0 to 1 rely
                    // on the repeat wrap mode set in Stripes.
                    _syncImage.UvRect = new Vector4(-0.5f * Time.TimeSinceStart, uv.Y, uv.Z, uv.W);
                }
                break;
            case BundlesManager.State.DownloadingZip:
            case BundlesManager.State.LoadingAtlas:
                SetMsg(TextManager.GetText(BundlesManager.Texts.DownloadingAssets));
                ShowProgress(manager.LoadedBytes, manager.BytesToLoad);
                break;
            case BundlesManager.State.UnpackingZip:
                SetMsg(TextManager.GetText(BundlesManager.Texts.UnpackingAssets));
                // Counts files where the other cases count bytes; only the ratio matters to
                // ShowProgress.
                ShowProgress(manager.FilesUnZiped, manager.FilesInZip);
                break;
            case BundlesManager.State.SyncingAssets:
                SetMsg(TextManager.GetText(BundlesManager.Texts.UpdatingAssets));
                ShowProgress(manager.LoadedBytes, manager.BytesToLoad);
                break;
        }
        // Runs after the drawing and for every status, including those without a case above.
        manager.CheckTimeOut();
    }

    /// <summary>The bar at <see cref="BarWidth"/> times the share done, and the share as a whole percentage rounded down.</summary>
    private void ShowProgress(long done, long total)
    {
        // A batch of bundles whose sizes are all unknown shows an empty bar rather than dividing by zero.
        double fraction = total > 0 ? (double)done / total : 0;
        // Keeps the bar inside its frame when more arrives than was announced: 120 of 100 shows as
        // full and 100%.
        double clamped = Math.Clamp(fraction, 0, 1);
        if (_bar != null)
        {
            _bar.SceneObject.SetActive(true);
            // For 1 of 4 the width is 450 * 0.25 = 112.5, cut to 112, beside "25%". With nothing
            // done the width is still 1, so ShownBarWidth gives 0 only when the bar is hidden or
            // missing.
            _bar.Width = Math.Max(1, (int)(BarWidth * clamped));
        }
        if (_percent != null)
        {
            _percent.SceneObject.SetActive(true);
            // Rounding down keeps "100%" for a finished count: 999 of 1000 shows "99%".
            _percent.Text = ((int)Math.Floor(clamped * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Builds the view under the logo: hidden until the start-up shows it.</summary>
    public static BundlesManagerUi Create(SceneObject logo)
    {
        var root = UITools.AddChild(logo, ObjectName);
        root.Transform.LocalPosition = new Vector3(0, -200, 0);
        var view = root.AddComponent<BundlesManagerUi>();

        var status = UITools.AddChild(root, "Status").AddComponent<UILabel>();
        status.FontSize = 24;
        status.Overflow = LabelOverflow.ResizeFreely;
        status.Color = Color.White;
        status.Depth = 4;
        view._status = status;

        var frame = UITools.AddChild(root, "BarFrame").AddComponent<UITexture>();
        frame.Texture = Solid(new Color32(60, 64, 84, 255), "bundles_bar_frame");
        // With 8 more than the bar in width and height (26 against 18), the frame leaves a border
        // of 4 on each side.
        frame.SetDimensions(BarWidth + 8, 26);
        frame.Depth = 3;
        frame.SceneObject.Transform.LocalPosition = new Vector3(0, -40, 0);

        var bar = UITools.AddChild(root, "Bar").AddComponent<UITexture>();
        bar.Texture = Solid(StartScene.LogoMark, "bundles_bar");
        // The pivot sits on the left edge, placed at half of BarWidth left of the centre (-225),
        // so a growing width extends to the right only. A centred pivot would make the bar grow
        // both ways.
        bar.Pivot = UIPivot.Left;
        bar.SetDimensions(1, 18);
        bar.Depth = 5;
        bar.SceneObject.Transform.LocalPosition = new Vector3(-BarWidth / 2f, -40, 0);
        view._bar = bar;

        var percent = UITools.AddChild(root, "Percent").AddComponent<UILabel>();
        percent.FontSize = 20;
        percent.Overflow = LabelOverflow.ResizeFreely;
        percent.Color = Color.White;
        percent.Depth = 6;
        percent.SceneObject.Transform.LocalPosition = new Vector3(0, -72, 0);
        view._percent = percent;

        var sync = UITools.AddChild(root, "SyncImage").AddComponent<UITexture>();
        sync.Texture = Stripes();
        sync.SetDimensions(BarWidth, 8);
        sync.Depth = 4;
        sync.SceneObject.Transform.LocalPosition = new Vector3(0, -40, 0);
        view._syncImage = sync;

        var panel = UITools.AddChild(root, "RetryPanel");
        panel.Transform.LocalPosition = new Vector3(0, 140, 0);
        var back = panel.AddComponent<UITexture>();
        back.Texture = Solid(new Color32(34, 38, 56, 255), "bundles_retry_back");
        back.SetDimensions(640, 260);
        // Depths 20 to 22 put the dialog above the progress widgets, which use 3 to 6.
        back.Depth = 20;
        view._retryTitle = UiTemplates.AddLabel(panel, "Title", "", 30, Color.White, 21, 0, 85);
        view._retryMessage = UiTemplates.AddLabel(panel, "Message", "", 22, Color.White, 21, 0, 20);
        // The width stays at 580, inside the 640 wide back, and a long message grows in height
        // instead.
        view._retryMessage.Overflow = LabelOverflow.ResizeHeight;
        view._retryMessage.Width = 580;
        view._retryButton = ScreenWidgets.AddButton(panel, "RetryButton", "", StartScene.LogoMark, 220, 60, 22, 0, -80, view.PressRetry);
        view._retryPanel = panel;

        // Comes last because SetActive skips parts whose fields are still null; called earlier, it
        // would leave the bar, percentage and dialog switched on.
        view.SetActive(false);
        return view;
    }

    private static Texture2D Solid(Color32 color, string name)
    {
        var t = new Texture2D(2, 2) { Name = name };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) t.SetPixel32(x, y, color);
        // Uploads the pixels set above; until then they exist only in the texture's CPU copy.
        t.Apply();
        return t;
    }

    private static Texture2D Stripes()
    {
        const int size = 16;
        var t = new Texture2D(size, 2) { Name = "bundles_sync", WrapMode = TextureWrapMode.Repeat };
        for (int x = 0; x < size; x++)
        {
            // Columns 0 to 7 take the logo colour and 8 to 15 the dark one, so one repeat of the
            // texture is one light and one dark stripe.
            var c = x < size / 2 ? StartScene.LogoMark : new Color32(60, 64, 84, 255);
            t.SetPixel32(x, 0, c);
            t.SetPixel32(x, 1, c);
        }
        t.Apply();
        return t;
    }
}
