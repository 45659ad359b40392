using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The map HUD read in a window of every size a player may give it, in both languages: with every part it can show at once
/// shown at its widest (the right-hand column with its time plates, three-digit badges, the offer's and the battle pass's
/// times, the season's), each of its texts stands whole at capitals of at least <see cref="LayoutCheck.MinCapHeight"/>
/// pixels, its captions at their own size, and its parts stand on the screen clear of one another.
/// </summary>
public sealed class MapHudReadingTests
{
    // A time of the longest form the HUD writes: two-digit days and hours.
    private static readonly TimeSpan Longest = new(13, 23, 59, 0);

    [Theory]
    [InlineData(800, 600, "English")]
    [InlineData(1024, 600, "English")]
    [InlineData(1280, 720, "English")]
    [InlineData(1366, 768, "English")]
    [InlineData(1920, 1080, "English")]
    [InlineData(2560, 1080, "English")]
    [InlineData(3840, 2160, "English")]
    [InlineData(800, 600, "Arabic")]
    [InlineData(1024, 600, "Arabic")]
    [InlineData(1366, 768, "Arabic")]
    [InlineData(1920, 1080, "Arabic")]
    [InlineData(2560, 1440, "Arabic")]
    [InlineData(3840, 2160, "Arabic")]
    public void Every_text_of_the_hud_reads_whole_and_its_parts_keep_clear_of_one_another(int width, int height, string language)
    {
        using var kit = new MapUiKit(width, height, () =>
        {
            ToolkitChanges.Install(); // as the desktop start-up does
            TextManager.Language = language;
        });
        MapUiController hud = kit.Hud;
        ShowEverything(kit);

        var faults = new List<string>(LayoutCheck.Run().Select(static i => i.ToString()));
        FeedbackButton feedback = Ui.Require<CommonUiController>().FeedbackButton!;
        Assert.True(feedback.ButtonShown, "the feedback button shows beside the menu");
        foreach (UILabel time in new[] { hud._gmEventsLabel!, hud._zoneGmEventLabel!, hud._hudOfferTimeLabel!, hud._battlePassLabel! })
            Assert.True(time.SceneObject.ActiveInHierarchy, $"{time.Transform.GetPath()} shows");
        var labels = hud.SceneObject.GetComponentsInChildren<UILabel>().Concat(feedback._button!.GetComponentsInChildren<UILabel>())
            .Where(static l => l.SceneObject.ActiveInHierarchy && l.ProcessedText.Trim().Length > 0).ToList();
        Assert.True(labels.Count >= 30, $"{labels.Count} texts shown");
        foreach (UILabel label in labels)
        {
            string name = $"{label.Transform.GetPath()} \"{label.Text}\"";
            float cap = LayoutCheck.CapHeightOnScreen(label);
            if (cap < LayoutCheck.MinCapHeight) faults.Add($"{name}: capitals {cap:0.0} px high");
            if (label.IsCut) faults.Add($"{name}: cut");
            // A button's caption stands at its own size, as its neighbours' do: none is shrunk to fit.
            if (label.SceneObject.Name == "Caption" && label.FinalFontSize < label.FontSize) faults.Add($"{name}: shrunk to {label.FinalFontSize} from {label.FontSize}");
        }

        var parts = Parts(hud, feedback);
        var screen = Rect.MinMax(0, 0, width, height);
        for (int i = 0; i < parts.Count; i++)
        {
            var (name, box) = parts[i];
            if (box.XMin < -0.5f || box.YMin < -0.5f || box.XMax > width + 0.5f || box.YMax > height + 0.5f) faults.Add($"{name} {box} runs off the {screen} screen");
            for (int j = i + 1; j < parts.Count; j++)
                if (box.XMin < parts[j].Box.XMax && parts[j].Box.XMin < box.XMax && box.YMin < parts[j].Box.YMax && parts[j].Box.YMin < box.YMax)
                    faults.Add($"{name} {box} overlaps {parts[j].Name} {parts[j].Box}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Every part the HUD shows at once for a player far on, each at its widest.
    private static void ShowEverything(MapUiKit kit)
    {
        MapUiController hud = kit.Hud;
        hud.SetMapUISetting(MapUiController.MapUISetting.Default);
        SceneObject[] column = [hud._saleButton!, hud._gmEventsButton!, hud._gmTextsButton!, hud._eventAreaButton!, hud._eventAreaUiButton!, hud._castleAreaButton!, hud._offerButton!];
        foreach (SceneObject button in column) button.SetActive(true);
        hud._rightButtonsTable!.RepositionNow = true;
        hud._gmEventsLabel!.Text = UiUtils.LocalizeShortTimeSpan(Longest);
        hud._zoneGmEventLabel!.Text = UiUtils.LocalizeShortTimeSpan(Longest);
        hud.UpdateHudOfferTimer(Longest);
        hud.UpdateBattlePassStatus(true, Longest);
        hud.UpdateSeasonStatus(true, Longest);
        hud._tutorialButton!.SceneObject.SetActive(true);
        foreach (var (badge, label) in new[]
        {
            (hud._collectionNewCounter, hud._collectionNewCounterLabel), (hud._shopNewOffersNotification, hud._shopNewOffersLabel),
            (hud._rewardCountTransform, hud._rewardCountLabel), (hud._mailCountTransform, hud._mailCountLabel), (hud._shipNotification, hud._shipNotificationLabel),
            (hud._leagueNotification, hud._leagueNotificationValue), (hud._battlePassNotification, hud._battlePassNotificationValue), (hud._pvpNotification, hud._pvpNotificationValue),
        })
            MapUiController.SetBadge(badge, label, true, 120);
        kit.Fx.Step(3);
    }

    // The HUD's parts as the screen shows them (pixels from the bottom-left): the bars, the badge with its season plate, the menu
    // and the feedback button, each button of the column with its time plate, the corners with the hint button over the chat's.
    private static List<(string Name, Rect Box)> Parts(MapUiController hud, FeedbackButton feedback)
    {
        var parts = new List<(string, Rect)>();
        void Add(string name, Transform part)
        {
            Bounds b = UITools.CalculateAbsoluteWidgetBounds(part);
            var lo = Ui.MainCamera!.WorldToScreenPoint(b.Min);
            var hi = Ui.MainCamera.WorldToScreenPoint(b.Max);
            parts.Add((name, Rect.MinMax(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y))));
        }
        Add("top bar", hud._topInfoConstrolls!.Find("Background")!);
        Add("player badge", hud._playerInfo!.Find("Background")!);
        Add("season plate", hud._seasonTimerObj!.Transform);
        Add("menu", hud._options!.Find("Background")!);
        Add("feedback button", feedback._button!.Transform);
        Add("bottom bar", hud._bottomControlls!);
        Add("bottom left", hud._bottomLeftControls!.Find("Background")!);
        Add("hint button", hud._tutorialButton!.Transform);
        Add("bottom right", hud._bottomRightControls!);
        for (int i = 0; i < hud._rightButtonsTable!.Transform.ChildCount; i++)
        {
            Transform button = hud._rightButtonsTable.Transform.GetChild(i);
            if (button.SceneObject.ActiveInHierarchy) Add(button.SceneObject.Name, button);
        }
        return parts;
    }
}
