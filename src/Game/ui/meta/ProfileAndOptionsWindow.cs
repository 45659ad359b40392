using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The player's settings screen: a header with the player's name, level, experience, rating and id;
/// a settings page with the option check boxes and the name change, profile reset, credits and
/// device sync buttons; a languages page with one toggle per language; and a prompt for a new name
/// or the reset word. The close button first closes the prompt, then the sync panel, then the window.
/// </summary>
public sealed class ProfileAndOptionsWindow : Window<ProfileAndOptionsWindowContext>, ITitledWindow, IHoldsBackKey
{
    public enum TabName
    {
        Settings = 0,
        Languages = 1,
    }

    /// <summary>The objects shown while a tab is the active one, and those shown while it is not.</summary>
    public sealed class TabData
    {
        public TabName Name;
        public List<SceneObject> Active = [];
        public List<SceneObject> Deactevated = [];
        /// <summary>The tab's button, shown chosen while the tab is the active one.</summary>
        public UIButton? Button;
    }

    public const string ResetWord = "WIPOUT";
    public const float MaxNameWidth = 362f;

    [TextKeySource]
    public static class Keys
    {
        public const string PlayerLevel = "player_level";
        public const string PlayerId = "player_id";
        public const string PlayerRating = "player_rating";
        public const string PlayerExp = "player_exp";
        public const string ChangeNameTitle = "change_name_title";
        public const string ChangeNameRules = "change_name_rules";
        public const string InvalidName = "invalid_characters_in_name";
        public const string ResetLimit = "alert_reset_profile_limit";
        public const string ConfirmReset = "confirm_reset_profile";
        public const string ResetPass = "prompt_reset_profile_pass";
        public const string InvalidResetPass = "invalid_reset_profile_pass";
        public const string Resetting = "resetting_progress";
        public const string ServerError = "client_server_universal_error_msg";
        public const string SettingsTab = "options_tab_settings";
        public const string LanguagesTab = "options_tab_languages";
        public const string LanguagesNote = "options_languages_note";
        public const string ChangeName = "options_change_name";
        public const string ResetProfile = "options_reset_profile";
        public const string Credits = "options_credits";
        public const string Sync = "options_device_sync";
        public const string Close = "options_close";
        public const string OptionsButton = "options_button";
        public const string OptionsTooltip = "options_button_tooltip";
        public const string Confirm = "confirm_window_ok";
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    public UILabel? _lvlLabel;
    public UILabel? _ratingLabel;
    public UILabel? _playerNameLabel;
    public UISpriteBase? _expSprite;
    public UILabel? _expLabel;
    public UILabel? _playerId;
    public BundledUITexture? _avatar;
    public UITexture? _platformAvatar;
    public SortDropDownItem? _optionTemplate;
    public UIGrid? _optionsGrid;
    public SceneObject? _optionsRoot;
    public SceneObject? _settings;
    public ProfileSyncPanel? _profileSync;
    public PromptDialog? _promptDialog;
    public SceneObject? _languageTemplate;
    public UIGrid? _languagesGrid;
    public SceneObject? _tabsRoot;
    public readonly Dictionary<string, UIToggle> _languageSwitchers = new(StringComparer.Ordinal);
    public List<TabData> _tabs = [];
    public TabName _activeTab;
    private bool _waitingForCredits;

    public UILabel? TitleLabel { get; set; }

    public TabName ActiveTab => _activeTab;

    public IReadOnlyDictionary<string, UIToggle> LanguageSwitchers => _languageSwitchers;

    public IEnumerable<SortDropDownItem> OptionItems =>
        _optionsGrid is null ? [] : _optionsGrid.SceneObject.GetComponentsInChildren<SortDropDownItem>(false);

    /// <summary>The name as the header prints it (cut when it is too wide).</summary>
    public string PlayerNameText => _playerNameLabel?.ProcessedText ?? "";

    public bool IsSyncPanelShown => _profileSync is { SceneObject.ActiveSelf: true };

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>The map's settings button: the window on its settings tab.</summary>
    public static void OpenFromMap()
    {
        Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        Ui.Get<WindowController>()?.ProfileAndOptionsWindow?.SetSettingsTab();
        // A lesson running under the window is broken off; it begins again when its conditions next hold.
        Core.ScenarioController?.Break();
    }

    /// <summary>The check box of an option while the window shows it (for scripted taps).</summary>
    public SortDropDownItem? OptionItem(string key) => OptionItems.FirstOrDefault(i => i.Name == key);

    public override void Show(ProfileAndOptionsWindowContext context)
    {
        EnsureParts();
        _settings!.SetActive(true);
        _profileSync?.SceneObject.SetActive(false);
        _promptDialog!.Hide();
        _optionsRoot?.SetActive(Options.GetSettingsList().Count > 0);
        Enable();
        FillOptions();
        FillStats();
        FillLanguages();
        _tabsRoot?.SetActive(true);
        if (context.ShowSyncPanel) OnShowProfileSync();
        ApplyTab();
    }

    public override void Hide(bool overlap)
    {
        _waitingForCredits = false;
        Disable();
        if (!overlap) Context?.OnCloseAction?.Invoke();
    }

    public void SetSettingsTab()
    {
        _activeTab = TabName.Settings;
        ApplyTab();
    }

    public void SetLanguageTab()
    {
        _activeTab = TabName.Languages;
        ApplyTab();
    }

    public void ApplyTab()
    {
        foreach (var tab in _tabs)
        {
            foreach (var obj in tab.Active) obj.SetActive(tab.Name == _activeTab);
            foreach (var obj in tab.Deactevated) obj.SetActive(tab.Name != _activeTab);
            if (tab.Button is { } button) ScreenWidgets.StyleTab(button, tab.Name == _activeTab);
        }
        _optionsGrid?.Reposition();
    }

    // One check box per option; a tap writes the negation of what the box shows and then shows the stored value.
    private void FillOptions()
    {
        if (_optionsGrid is null || _optionTemplate is null) return;
        for (int i = _optionsGrid.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_optionsGrid.Transform.GetChild(i).SceneObject);
        foreach (var option in Options.GetSettingsList())
        {
            var obj = UITools.AddChild(_optionsGrid.SceneObject, _optionTemplate.SceneObject);
            obj.Name = option.LocalizationKey;
            var item = obj.GetComponent<SortDropDownItem>()!;
            if (obj.Transform.Find("SelectableBack") is { } back) item.BindTap(back.SceneObject);
            if (option.ValueFunc is null)
            {
                Log.Warning(LogChannels.UI, "Option {0} hasn't ValueFunc and wasn't added to options.", option.LocalizationKey);
                continue;
            }
            if (option.ValueAction is null)
            {
                Log.Warning(LogChannels.UI, "Option {0} hasn't ValueAction and wasn't added to options.", option.LocalizationKey);
                continue;
            }
            item.Name = option.LocalizationKey;
            ProfileAndOptionsLayout.ShowOptionIcon(obj, option.LocalizationKey);
            item.Checked = option.ValueFunc();
            item.Title = TextManager.GetText(option.LocalizationKey);
            item.SetOnClick(tapped =>
            {
                option.ValueAction(!tapped.Checked);
                tapped.Checked = option.ValueFunc();
            });
            obj.SetActive(true);
        }
        _optionsGrid.Reposition();
    }

    /// <summary>
    /// The experience line under an experience bar: what the current level has earned of what it needs, the figures of
    /// the fraction the bar shows (a player just at a level's threshold reads 0 of the level's need, the bar empty).
    /// </summary>
    public static string ExpText(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        int exp = profile.Resources?.Exp ?? 0;
        int level = ConstantData.GetLevelByExp(exp);
        int from = ConstantData.GetExpByLevel(level), to = ConstantData.GetExpByLevel(level + 1);
        return TextManager.ParseAndFormat(Keys.PlayerExp, Math.Max(0, exp - from), Math.Max(0, to - from));
    }

    /// <summary>The header: level, id, rating, experience and name.</summary>
    public void FillStats()
    {
        if (Profile is not { IsValid: true } profile) return;
        int level = profile.Level;
        if (_lvlLabel != null) _lvlLabel.Text = TextManager.ParseAndFormat(Keys.PlayerLevel, level);
        if (_playerId != null) _playerId.Text = TextManager.ParseAndFormat(Keys.PlayerId, Core.Client?.PlayerId ?? 0);
        if (_ratingLabel != null) _ratingLabel.Text = TextManager.ParseAndFormat(Keys.PlayerRating, ConstantData.RoundPvpRating(profile.Data.CachedPvpRating));
        if (_expSprite != null) _expSprite.FillAmount = profile.Resources?.CalculateExpPart() ?? 0f;
        if (_expLabel != null) _expLabel.Text = ExpText(profile);
        // The same picture as the profile window's: the platform's once signed in, else the generic one.
        AvatarHelper.ShowAvatar(_avatar, _platformAvatar, null, Ui.UserImageHelper?.GetImage());
        SetName(profile.PlayerName ?? "");
    }

    /// <summary>Shows the name, cut by its label at the name's end with ".." when it is wider than the header allows.</summary>
    public void SetName(string name)
    {
        if (_playerNameLabel is not { } label) return;
        label.CutAtWidth((int)MaxNameWidth, "..");
        label.Text = name;
    }

    // The language entries are made once per window lifetime.
    private void FillLanguages()
    {
        if (_languageSwitchers.Count == 0 && _languagesGrid != null && _languageTemplate != null)
        {
            // Only languages whose texts ship: any other would show raw keys, and its name may
            // need glyphs the font does not have.
            foreach (string language in TextManager.ShippedLanguages)
            {
                var obj = UITools.AddChild(_languagesGrid.SceneObject, _languageTemplate);
                obj.Name = language;
                if (obj.GetComponentInChildren<UILabel>(true) is { } label)
                {
                    label.IgnoreArabicRevert = true;
                    label.Text = TextManager.LanguageLocalName.GetValueOrDefault(language, language);
                }
                var toggle = obj.GetComponentInChildren<UIToggle>(true)!;
                string chosen = language;
                // The entry's body takes the tap (it holds the collider); the toggle is its mark.
                ScreenWidgets.BindTap(obj.Transform.Find("Body")?.SceneObject ?? toggle.SceneObject, () => ApplyLanguage(chosen));
                obj.SetActive(true);
                _languageSwitchers[language] = toggle;
            }
            _languagesGrid.Reposition();
        }
        MarkLanguage();
    }

    private void MarkLanguage()
    {
        string current = TextManager.Language;
        foreach (var (language, toggle) in _languageSwitchers)
        {
            toggle.SetValueWithoutNotify(language == current);
            if (toggle.SceneObject.Transform.Find("Tick")?.SceneObject.GetComponent<UISprite>() is { } tick) tick.Alpha = language == current ? 1f : 0f;
        }
    }

    /// <summary>Switches the texts to the language; every localized label reads its text again.</summary>
    public void ApplyLanguage(string language)
    {
        TextManager.Language = language;
        MarkLanguage();
        UIRoot.Broadcast<ILocalizeHandler>(static h => h.OnLocalize());
        FillStats();
        FillOptionTitles();
        Profile?.ChatManager.SetChannel(TextManager.GetLanguageAbbreviation());
    }

    private void FillOptionTitles()
    {
        foreach (var item in OptionItems) item.Title = TextManager.GetText(item.Name);
    }

    /// <summary>The close button: the prompt first, then the sync panel, then the window.</summary>
    public void OnClose()
    {
        if (_promptDialog is { IsShown: true })
        {
            _promptDialog.Hide();
            return;
        }
        if (IsSyncPanelShown)
        {
            _profileSync!.SceneObject.SetActive(false);
            _settings?.SetActive(true);
            _tabsRoot?.SetActive(true);
            return;
        }
        Ui.CloseWindow();
    }

    /// <summary>The prompt for a new name or the reset word is open: the back key closes it rather than the window.</summary>
    public bool HoldsBackKey => _promptDialog is { IsShown: true };

    protected override void LateUpdate()
    {
        if (_promptDialog is { IsShown: true } && Input.GetKeyUp(KeyCode.Escape)) _promptDialog.Hide();
        if (_waitingForCredits) CheckCredits();
    }

    public void ShowChangeNameDialogue()
    {
        _promptDialog?.Show(TextManager.GetText(Keys.ChangeNameTitle), OnNameEntered, Profile?.PlayerName ?? "", PromptDialog.NameRules(), PromptDialog.NameIcon,
            Profile?.PlayerName ?? "", Profile is { } profile ? TextManager.ParseAndFormat(Keys.PlayerLevel, profile.Level) : "");
    }

    private void OnNameEntered(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (Censor.HasBadWords(text))
        {
            Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.InvalidName, null);
            return;
        }
        Profile?.SetName(text);
        SetName(Profile?.PlayerName ?? "");
        _promptDialog?.Hide();
    }

    public void ShowResetProfileDialog()
    {
        var modal = Ui.Require<ModalController>();
        if (Profile is not { IsValid: true } profile) return;
        if (!profile.IsResetProfileAvailable())
        {
            modal.Alert(Keys.WarningTitle, Keys.ResetLimit, null);
            return;
        }
        modal.Confirm(Keys.WarningTitle, Keys.ConfirmReset,
            () => _promptDialog?.Show(TextManager.ParseAndFormat(Keys.ResetPass, ResetWord), OnResetWordEntered, ""), null);
    }

    private void OnResetWordEntered(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!string.Equals(text, ResetWord, StringComparison.Ordinal))
        {
            Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.InvalidResetPass, null);
            return;
        }
        Core.ScenarioController?.Stop();
        _promptDialog?.Hide();
        var waiter = Ui.Get<WaiterScreenController>();
        waiter?.Show(TextManager.GetText(Keys.Resetting), false);
        Ui.CloseAllWindows();
        if (Core.Client is not { } client)
        {
            Log.Error(LogChannels.UI, "No server client to reset the profile through");
            OnReset(false);
            return;
        }
        client.ResetProfile(OnReset);
    }

    private static void OnReset(bool success)
    {
        Core.ScenarioController?.Restart();
        if (success)
        {
            Profile?.UpdateNextResetProfileAvailableTime();
            Core.CheckStartFirstScenario(true);
            // The reset profile's level locks the collection's tabs again.
            Ui.Get<WindowController>()?.CollectionWindow?.UpdateTabButtons();
        }
        else Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.ServerError, null);
        Ui.Get<WaiterScreenController>()?.Hide();
    }

    /// <summary>Opens the credits once the credits window is ready.</summary>
    public void OnCredits()
    {
        if (Ui.Get<WindowController>()?.Credits is not { } credits) return;
        credits.Prepare();
        Ui.Get<WaiterScreenController>()?.Show(true);
        _waitingForCredits = true;
        CheckCredits();
    }

    private void CheckCredits()
    {
        if (Ui.Get<WindowController>()?.Credits is not { IsReady: true }) return;
        _waitingForCredits = false;
        Ui.Get<WaiterScreenController>()?.Hide();
        Ui.ShowWindow(new CreditsWindowContex());
    }

    /// <summary>Shows the device sync panel in place of the settings page.</summary>
    public void OnShowProfileSync()
    {
        if (_profileSync is null) return;
        _settings?.SetActive(false);
        _profileSync.Show();
        _tabsRoot?.SetActive(false);
    }

    // The window's parts under the frame that the window template made.
    private void EnsureParts()
    {
        if (_settings != null) return;
        ProfileAndOptionsLayout.Build(this);
    }
}

/// <summary>The map's settings button; it binds its tap itself, so that every copy of the map's template opens the window.</summary>
public sealed class OptionsButton : Behaviour
{
    protected override void Awake() => ScreenWidgets.BindTap(SceneObject, ProfileAndOptionsWindow.OpenFromMap);
}

/// <summary>Opens the credits window.</summary>
public sealed class CreditsWindowContex : WindowContext
{
}

/// <summary>A small prompt inside the options window for a new name or the reset word; its line takes the keys as it shows.</summary>
public sealed class PromptDialog : Behaviour
{
    /// <summary>The longest name a player may type.</summary>
    public const int NameLength = 24;

    public UILabel? _title;
    public UIInput? _input;

    /// <summary>The line under the input saying what it accepts; shown only when the prompt is given one.</summary>
    public UILabel? _rules;

    /// <summary>The rules line of a name prompt: the longest name and the characters it may hold; a name change costs nothing.</summary>
    public static string NameRules() =>
        TextManager.ParseAndFormat(ProfileAndOptionsWindow.Keys.ChangeNameRules, NameLength.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public string RulesText => _rules is { SceneObject.ActiveSelf: true } rules ? rules.Text : "";
    private Action<string>? _onConfirm;

    /// <summary>The parts the prompt stands over, hidden while it shows: the name is asked for on its own, not over the texts it changes.</summary>
    public readonly List<SceneObject> Covered = [];

    public bool IsShown => SceneObject.ActiveSelf;

    public string TitleText => _title?.Text ?? "";

    public UIInput? Input => _input;

    /// <summary>
    /// The characters a typed name may hold: ASCII letters and digits, "-", ".", the Cyrillic letters
    /// U+0410 to U+044F, and a space anywhere but first. Anything else is dropped (returns '\0').
    /// </summary>
    public static char ValidateNameChar(string text, int position, char c)
    {
        _ = text;
        if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.') return c;
        if (c is >= '\u0410' and <= '\u044F') return c;
        if (c == ' ' && position > 0) return c;
        return '\0';
    }

    /// <summary>A name from elsewhere (a social account) with only the characters a player could type.</summary>
    public static string FilterName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            char accepted = ValidateNameChar(kept.ToString(), kept.Length, c);
            if (accepted != '\0') kept.Append(accepted);
        }
        return kept.ToString();
    }

    protected override void Start()
    {
        if (_input != null) _input.OnValidate = ValidateNameChar;
    }

    /// <summary>The name prompt's picture, its size and its middle over the box's (whose top edge is at 210).</summary>
    public const string NameIcon = "icon:write_name";

    public const int PictureSize = 130, PictureY = 232;

    /// <summary>
    /// The card: its height and middle (its top edge at 210, under the picture's medallion), its width alone and its
    /// width with the player's column, that column's middle and width, its picture's side and middle, and the middle
    /// of the prompt's own column beside it.
    /// </summary>
    public const int BoxHeight = 460, BoxY = 210 - BoxHeight / 2, NarrowWidth = 820, WideWidth = 1160;

    public const int PlayerWidth = 360, PlayerX = -WideWidth / 2 + 20 + PlayerWidth / 2, PlayerAvatarSize = 170, PlayerAvatarY = 60;

    public const int ColumnX = (PlayerX + PlayerWidth / 2 + WideWidth / 2) / 2;

    public UISprite? _rim;
    public UISprite? _back;
    public SceneObject? _column;
    public SceneObject? _player;
    public BundledUITexture? _playerAvatar;
    public UITexture? _playerPlatformAvatar;
    public UILabel? _playerName;
    public UILabel? _playerLevel;

    /// <summary>Whether the card shows the player whose name it changes.</summary>
    public bool PlayerShown => _player is { ActiveSelf: true };

    public string PlayerNameText => PlayerShown ? _playerName?.Text ?? "" : "";

    public string PlayerLevelText => PlayerShown ? _playerLevel?.Text ?? "" : "";

    /// <summary>
    /// Shows the player at the card's left (picture, name now, level) and widens the card for them; null leaves the
    /// card narrow, its column in the middle (the start-over word asks for no player).
    /// </summary>
    public void ShowPlayer(string? name, string? level)
    {
        bool shown = name is not null;
        _player?.SetActive(shown);
        int width = shown ? WideWidth : NarrowWidth;
        _back?.SetDimensions(width, BoxHeight);
        _rim?.SetDimensions(width + 8, BoxHeight + 8);
        _column?.Transform.LocalPosition = new System.Numerics.Vector3(shown ? ColumnX : 0, 0, 0);
        if (!shown) return;
        _playerName?.Text = name!;
        _playerLevel?.Text = level ?? "";
        AvatarHelper.ShowAvatar(_playerAvatar, _playerPlatformAvatar, null, Ui.UserImageHelper?.GetImage());
    }

    /// <summary>The picture of what the prompt asks for; null while it shows none.</summary>
    public UISprite? _picture;

    public bool PictureShown => _picture?.Transform.Parent?.SceneObject is { ActiveSelf: true };

    public void Show(string title, Action<string>? onConfirm, string defaultText, string? rules = null, string? pictureKey = null,
        string? playerName = null, string? playerLevel = null)
    {
        SceneObject.SetActive(true);
        ShowPlayer(playerName, playerLevel);
        if (_picture is { } picture)
        {
            picture.Transform.Parent?.SceneObject.SetActive(pictureKey is not null);
            if (pictureKey is not null) ScreenWidgets.ShowIcon(picture, pictureKey);
        }
        foreach (SceneObject part in Covered) part.SetActive(false);
        if (_input != null) _input.OnValidate = ValidateNameChar;
        _onConfirm = onConfirm;
        if (_title != null) _title.Text = title;
        if (_rules != null)
        {
            _rules.Text = rules ?? "";
            _rules.SceneObject.SetActive(!string.IsNullOrEmpty(rules));
        }
        if (_input != null)
        {
            _input.DefaultText = defaultText;
            // The keys go to the line at once, its caret showing where they type.
            _input.IsSelected = true;
        }
    }

    public void OnConfirm(string text) => _onConfirm?.Invoke(text);

    /// <summary>Confirms what the input holds.</summary>
    public void Confirm() => OnConfirm(_input?.Value ?? "");

    public void Hide()
    {
        _onConfirm = null;
        if (_title != null) _title.Text = "";
        if (_input != null)
        {
            _input.DefaultText = "";
            _input.Value = "";
        }
        // Only a prompt that showed gives back the parts it hid: a closed one leaves them as the window set them.
        bool shown = IsShown;
        SceneObject.SetActive(false);
        if (shown) foreach (SceneObject part in Covered) part.SetActive(true);
    }

    public void OnMissClick() => Hide();
}
