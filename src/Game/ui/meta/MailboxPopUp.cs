using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>A map point's badge: its mode and difficulty as a picture, its difficulty level as a number.</summary>
public sealed class MapPointView : Behaviour
{
    public UISprite? _easySprite;
    public UISprite? _normalSprite;
    public UISprite? _hardSprite;
    public UILabel? _difficultyLabel;

    /// <summary>The sprite shown now, or null.</summary>
    public UISprite? ShownSprite =>
        new[] { _easySprite, _normalSprite, _hardSprite }.FirstOrDefault(s => s is { SceneObject.ActiveSelf: true });

    public string DifficultyText => _difficultyLabel?.Text ?? "";

    public void SetPointParams(SessionMode sessionMode, DifficultyMode difficultyMode, int difficultyLevel)
    {
        _difficultyLabel?.Text = difficultyLevel.ToString(CultureInfo.InvariantCulture);
        _easySprite?.SceneObject.SetActive(difficultyMode == DifficultyMode.Easy);
        _normalSprite?.SceneObject.SetActive(difficultyMode is DifficultyMode.Normal or DifficultyMode.None);
        _hardSprite?.SceneObject.SetActive(difficultyMode == DifficultyMode.Hard);
        // The badge's picture is made for its name as it is asked for, as every generated picture is.
        if (ShownSprite is { } shown) UiTemplates.SetArt(shown, SpriteName(sessionMode, difficultyMode));
    }

    /// <summary>"point_", the mode ("epve", "raid", else "rpve"), then the difficulty's "_easy_active", "_hard_active" or "_normal_active".</summary>
    public static string SpriteName(SessionMode sessionMode, DifficultyMode difficultyMode)
    {
        string mode = sessionMode switch
        {
            SessionMode.Endless => "epve",
            SessionMode.Raid => "raid",
            _ => "rpve",
        };
        string difficulty = difficultyMode switch
        {
            DifficultyMode.Easy => "_easy_active",
            DifficultyMode.Hard => "_hard_active",
            _ => "_normal_active",
        };
        return "point_" + mode + difficulty;
    }

    public static MapPointView Build(SceneObject parent, float x, float y)
    {
        var obj = parent.AddChild("MapPoint");
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var view = obj.AddComponent<MapPointView>();
        view._easySprite = UiTemplates.AddArtSprite(obj, "Easy", SpriteName(SessionMode.Replayable, DifficultyMode.Easy), 80, 80, 5);
        view._normalSprite = UiTemplates.AddArtSprite(obj, "Normal", SpriteName(SessionMode.Replayable, DifficultyMode.Normal), 80, 80, 5);
        view._hardSprite = UiTemplates.AddArtSprite(obj, "Hard", SpriteName(SessionMode.Replayable, DifficultyMode.Hard), 80, 80, 5);
        view._difficultyLabel = UiTemplates.AddLabel(obj, "Difficulty", "", 28, Color.White, 6, 0, -34);
        view._difficultyLabel.Effect = LabelEffect.Outline;
        view._difficultyLabel.EffectColor = Color.Black;
        return view;
    }
}

/// <summary>
/// The details beside the mailbox for a selected message: a PvP report's attacker, outcome, rating
/// change, mine and deck, or a friend's help with the point played, its challenge and the friend's
/// deck. Its card cells open the card's infocard, through which the player swipes along the deck.
/// It stands outside the window stack: the mailbox and its rows show and hide it.
/// </summary>
public sealed class MailboxPopUp : BaseWindow, IDismissOnMissClick, IInfoCardCardSwipe
{
    [TextKeySource]
    public static class Keys
    {
        public const string HeaderEndless = "popup_header_endless";
        public const string HeaderReplayable = "popup_header_replayable";
        public const string HeaderRaid = "popup_header_raid";
        public const string Level = MailboxMessage.Keys.Level;
        public const string Rating = "mailbox_popup_rating";
        public const string Challenge = "mailbox_popup_challenge";
    }

    /// <summary>The difficulty's text key is this prefix and the difficulty's name in lower case.</summary>
    public const string DifficultyPrefix = "difficulty_mode_";

    public const int CellCount = 12;
    public const int CellSpacing = 200;

    /// <summary>
    /// The panel's size and where it stands: as wide as the mailbox's well, so that the rows it stands over are hidden whole under
    /// it, their selection rims too; over the lower part of the well, from the gap under the list's first row (which stands whole
    /// above it) down to a margin above the well's foot (inside the window at every size); its close button in its top right corner.
    /// </summary>
    public const int PanelWidth = Mailbox.RowWidth + 2 * Mailbox.WellMargin, PanelMargin = 8,
        PanelHeight = (int)(Mailbox.FirstRowY - Mailbox.RowSpacing / 2f - (Mailbox.WellBottom + PanelMargin));
    public const float PanelY = Mailbox.WellBottom + PanelMargin + PanelHeight / 2f;
    public const int CloseWidth = 170, CloseHeight = 60;

    /// <summary>The cards' row: its clip's width inside the panel, and its middle's height in the panel.</summary>
    public const int CellsClipWidth = PanelWidth - 30, CellsY = -60;
    public const int MaxTowerCards = 8;
    public const int MaxMagicCards = 4;
    public const float NameWidth = 312f;

    public SceneObject? _body;
    public UIButton? _closeButton;
    public UILabel? _opponentLevel;
    public UILabel? _opponentRating;
    public SceneObject? _ratingGroup;
    public UISprite? _opponentExp;
    public SceneObject? _opponentExpBack;
    public UILabel? _opponentName;
    public SceneObject? _pvpContainer;
    public UILabel? _ratingPlus;
    public UILabel? _ratingMinus;
    public SceneObject? _defendedMarker;
    public SceneObject? _capturedMarker;
    public UISprite? _mineSprite;
    public SceneObject? _helpContainer;
    public UILabel? _challengeNumber;
    public UILabel? _header;
    public MapPointView? _mapPointView;
    public SceneObject? _cellsRoot;
    public UIScrollView? _scrollView;
    private readonly List<CollectionCardView> _cards = [];

    public IReadOnlyList<CollectionCardView> Cells => _cards;

    public SceneObject GObject => SceneObject;

    /// <summary>The name as the pop-up prints it (cut when it is too wide).</summary>
    public string PlayerName => _opponentName?.ProcessedText ?? "";

    public string HeaderText => _header?.Text ?? "";

    public bool PvpShown => _pvpContainer is { ActiveSelf: true };

    public bool HelpShown => _helpContainer is { ActiveSelf: true };

    /// <summary>The cards of the shown cells, in cell order.</summary>
    public IEnumerable<ICardInstance> ShownCards =>
        _cards.Where(c => c.SceneObject.ActiveSelf && c.CardInstance is not null).Select(c => c.CardInstance!);

    public void Show(PvpAttackDisplayInfoMessage msg, string mineSprite)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Open();
        _pvpContainer?.SetActive(true);
        _helpContainer?.SetActive(false);
        _defendedMarker?.SetActive(!msg.AttackerWon);
        _ratingPlus?.SceneObject.SetActive(!msg.AttackerWon);
        _capturedMarker?.SetActive(msg.AttackerWon);
        _ratingMinus?.SceneObject.SetActive(msg.AttackerWon);
        // A defended mine's gain, a lost one's loss.
        string change = SignedNumbers.Gain(RoundEven(msg.PvpRatingChange));
        _ratingPlus?.Text = change;
        _ratingMinus?.Text = change;
        ApplyPlayerName(msg.AttackerName ?? "");
        _ratingGroup?.SetActive(true);
        _opponentRating?.Text = TextManager.ParseAndFormat(Keys.Rating, RoundEven(msg.AttackerPvpRating));
        _opponentLevel?.Text = TextManager.ParseAndFormat(Keys.Level, msg.AttackerLevel);
        ShowNoProgress();
        _body?.SetActive(true);
        if (_mineSprite is { } mine)
        {
            mine.SpriteName = mineSprite;
            mine.MarkAsChanged();
        }
        AssignCards(msg.AttackerCards);
        Ui.Get<CommonTint>()?.TweenTintHeight(Mailbox.PopUpTintHeight);
    }

    public void Show(FriendHelpRewardMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Open();
        _pvpContainer?.SetActive(false);
        _helpContainer?.SetActive(true);
        _challengeNumber?.Text = TextManager.ParseAndFormat(Keys.Challenge, SignedNumbers.Gain(msg.ChallengeNumber));
        string? header = msg.PointSessionMode switch
        {
            SessionMode.Endless => Keys.HeaderEndless,
            SessionMode.Replayable => Keys.HeaderReplayable,
            SessionMode.Raid => Keys.HeaderRaid,
            _ => null,
        };
        if (header is not null)
        {
            _header?.Text = TextManager.GetText(header) + " "
                + TextManager.GetText(DifficultyPrefix + msg.PointDifficultyMode.ToString().ToLowerInvariant());
        }
        ApplyPlayerName(msg.PlayerName ?? "");
        _ratingGroup?.SetActive(false);
        _opponentLevel?.Text = TextManager.ParseAndFormat(Keys.Level, msg.PlayerLevel);
        ShowNoProgress();
        _body?.SetActive(true);
        _mapPointView?.SetPointParams(msg.PointSessionMode, msg.PointDifficultyMode, msg.PointDifficultyLevel);
        AssignCards(msg.Deck ?? []);
        Ui.Get<CommonTint>()?.TweenTintHeight(Mailbox.PopUpTintHeight);
    }

    /// <summary>Whether the level's progress bar shows: never, as no report or letter tells the other player's progress.</summary>
    public bool ProgressShown => _opponentExp is { SceneObject.ActiveSelf: true };

    // The other player's progress towards the next level is not known (the bar is left empty): the bar shows nothing, so it is not
    // drawn, rather than standing as an empty strip under the level.
    private void ShowNoProgress()
    {
        _opponentExp?.FillAmount = 0f;
        _opponentExp?.SceneObject.SetActive(false);
        _opponentExpBack?.SetActive(false);
    }

    private void Open()
    {
        if (Ui.MissClickController is { } miss) miss.ControlledObject = this;
        Enable();
        EnsureParts();
        _body?.SetActive(false);
    }

    public void Hide()
    {
        if (Ui.Get<CommonTint>() is { } tint) tint.TweenTintHeight(Mailbox.TintHeight);
        Disable();
    }

    public override void Enable()
    {
        base.Enable();
        Ui.Get<MapUiController>()?.LockTopButtons();
    }

    public override void Disable()
    {
        Ui.Get<MapUiController>()?.UnlockTopButtons();
        base.Disable();
        if (Ui.MissClickController is { } miss && ReferenceEquals(miss.ControlledObject, this)) miss.ControlledObject = null;
    }

    public void MissClick() => Hide();

    public void ForceReset() { }

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static long RoundEven(double value) => (long)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>The name, cut by its label at the name's end with ".." when it is wider than its room.</summary>
    public void ApplyPlayerName(string name)
    {
        if (_opponentName is not { } label) return;
        label.CutAtWidth((int)NameWidth, "..");
        label.Text = name;
    }

    /// <summary>Up to eight towers, then up to four spells, in the deck's order; what is past those is logged and left out.</summary>
    public void AssignCards(IEnumerable<ICardInstance> deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        EnsureParts();
        var towers = new List<ICardInstance>();
        var magic = new List<ICardInstance>();
        foreach (ICardInstance card in deck)
        {
            if (card.CardType is TowerCardType)
            {
                if (towers.Count < MaxTowerCards) towers.Add(card);
                else Log.Warning(LogChannels.UI, "Tower card list truncated in pvp attack message");
            }
            else if (card.CardType is MagicCardType)
            {
                if (magic.Count < MaxMagicCards) magic.Add(card);
                else Log.Warning(LogChannels.UI, "Magic card list truncated in pvp attack message");
            }
        }
        foreach (CollectionCardView cell in _cards) cell.SceneObject.SetActive(false);
        int i = 0;
        foreach (ICardInstance card in towers.Concat(magic))
        {
            CollectionCardView cell = _cards[i++];
            cell.SceneObject.SetActive(true);
            cell.SetCard(card);
        }
        _scrollView?.ResetPosition();
    }

    public void OnClickCard(CollectionCardView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.CardInstance is not { } card) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown) { CardSwipe = this });
    }

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card)
    {
        List<ICardInstance> shown = [.. ShownCards];
        if (shown.Count < 2) return new SwipeData<ICardInstance>();
        int index = shown.FindIndex(c => ReferenceEquals(c, card));
        if (index < 0) return new SwipeData<ICardInstance> { Card = shown[^1] };
        return new SwipeData<ICardInstance> { Card = shown[(index - 1 + shown.Count) % shown.Count] };
    }

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card)
    {
        List<ICardInstance> shown = [.. ShownCards];
        if (shown.Count < 2) return new SwipeData<ICardInstance>();
        int index = shown.FindIndex(c => ReferenceEquals(c, card));
        if (index < 0) return new SwipeData<ICardInstance>();
        return new SwipeData<ICardInstance> { Card = shown[(index + 1) % shown.Count] };
    }

    // ----- layout -----

    public void EnsureParts()
    {
        if (_body is not null) return;
        var root = SceneObject;
        // The windows' layer, which the window stack's object has by the time anything is shown.
        root.Layer = root.Transform.Parent?.SceneObject.Layer ?? root.Layer;
        UiTemplates.AddPanel(root, 40);
        // The panel stands over the lower part of the mailbox's well, as wide as it, so it stays inside the window: the
        // player, the point played or the mine on its top band, the deck under it, and the close button in the top right corner.
        _body = root.AddChild("Body");
        _body.Transform.LocalPosition = new Vector3(0, PanelY, 0);
        var back = UiTemplates.AddSprite(_body, "Back", ShellTemplates.DialogColor, PanelWidth, PanelHeight, 0);
        UITools.AddWidgetCollider(back.SceneObject);
        const float left = -PanelWidth / 2f, top = PanelHeight / 2f;
        _opponentName = UiTemplates.AddLabel(_body, "Name", "", 44, ShellTemplates.TextColor, 2, left + 170, top - 45);
        _opponentName.Pivot = UIPivot.Left;
        _opponentName.Overflow = LabelOverflow.ResizeFreely;
        _opponentName.SupportEncoding = false;
        _opponentLevel = UiTemplates.AddLabel(_body, "Level", "", 32, ShellTemplates.TextColor, 2, left + 170, top - 95);
        _opponentLevel.Pivot = UIPivot.Left;
        var avatar = _body.AddChild("Avatar");
        avatar.Transform.LocalPosition = new Vector3(left + 90, top - 70, 0);
        var texture = avatar.AddComponent<BundledUITexture>();
        texture.SetAtlasName(WorldMapLayout.AvatarAtlas);
        texture.SpriteName = WorldMapLayout.AvatarSprite;
        texture.SetDimensions(110, 110);
        texture.Depth = 2;
        _opponentExpBack = UiTemplates.AddSprite(_body, "ExpBack", ShellTemplates.WindowColor, 300, 14, 1, left + 320, top - 128).SceneObject;
        _opponentExp = UiTemplates.AddSprite(_body, "Exp", ShellTemplates.ButtonColor, 300, 14, 2, left + 320, top - 128);
        _opponentExp.Type = SpriteType.Filled;
        _opponentExp.FillDirection = FillDirection.Horizontal;
        _ratingGroup = _body.AddChild("Rating");
        _opponentRating = UiTemplates.AddLabel(_ratingGroup, "Label", "", 32, ShellTemplates.TextColor, 2, left + 500, top - 95);
        _opponentRating.Pivot = UIPivot.Left;

        _pvpContainer = _body.AddChild("Pvp");
        _defendedMarker = UiTemplates.AddArtSprite(_pvpContainer, "Defended", "gi_badge_completed", 64, 64, 2, 160, top - 70).SceneObject;
        _capturedMarker = UiTemplates.AddArtSprite(_pvpContainer, "Captured", "gi_marker_blocked", 64, 64, 2, 160, top - 70).SceneObject;
        _ratingPlus = UiTemplates.AddLabel(_pvpContainer, "Plus", "", 40, new Color(0.45f, 0.9f, 0.45f, 1f), 2, 250, top - 70);
        _ratingMinus = UiTemplates.AddLabel(_pvpContainer, "Minus", "", 40, new Color(0.95f, 0.4f, 0.35f, 1f), 2, 250, top - 70);
        _mineSprite = UiTemplates.AddArtSprite(_pvpContainer, "Mine", MailboxPvPMessage.DefaultMineSprite, 100, 100, 2, 370, top - 70);

        _helpContainer = _body.AddChild("Help");
        _header = UiTemplates.AddLabel(_helpContainer, "Header", "", 36, ShellTemplates.TextColor, 2, 170, top - 45);
        _challengeNumber = UiTemplates.AddLabel(_helpContainer, "Challenge", "", 34, ShellTemplates.TextColor, 2, 170, top - 95);
        _mapPointView = MapPointView.Build(_helpContainer, 370, top - 70);

        _closeButton = ScreenWidgets.AddButton(_body, "Close", ProfileAndOptionsWindow.Keys.Close, ShellTemplates.ButtonColor, CloseWidth, CloseHeight, 3,
            PanelWidth / 2f - CloseWidth / 2f - 20, top - CloseHeight / 2f - 20, Hide);

        var clipObj = _body.AddChild("Cells");
        clipObj.Transform.LocalPosition = new Vector3(0, CellsY, 0);
        var clip = clipObj.AddComponent<UIPanel>();
        clip.Depth = 41;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, 0, CellsClipWidth, 260);
        _scrollView = clipObj.AddComponent<UIScrollView>();
        _scrollView.Movement = UIScrollView.MovementAxis.Horizontal;
        _scrollView.DisableDragIfFits = true;
        _cellsRoot = clipObj.AddChild("Root");
        for (int i = 0; i < CellCount; i++)
        {
            var holder = _cellsRoot.AddChild("Cell" + i.ToString(CultureInfo.InvariantCulture));
            holder.Transform.LocalPosition = new Vector3(-CellsClipWidth / 2f + CellSpacing / 2f + i * CellSpacing, 0, 0);
            holder.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            CollectionCardView cell = CollectionCardView.Create(holder, "Card");
            cell.SceneObject.AddComponent<UIDragScroll>().ScrollView = _scrollView;
            cell.OnCardClick = OnClickCard;
            cell.SceneObject.SetActive(false);
            _cards.Add(cell);
        }
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }
}
