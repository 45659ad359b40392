using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The third page of the options window: the profiles the server links to this device, and the move
/// of this device to the one the player picks (its original profile, or another through one of its devices).
/// </summary>
public sealed class ProfileSyncPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "sync_title";
        public const string Confirmation = "sync_confirmation";
        public const string Moving = "sync_to_other_profile";
        public const string Ok = "sync_ok";
        public const string NotOk = "sync_not_ok";
        public const string Empty = "sync_empty";
        public const string EmptyTitle = "sync_empty_title";
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    /// <summary>The picture of the panel with no other profile to switch to.</summary>
    public const string EmptyIcon = "icon:sync_devices";

    /// <summary>
    /// The plate the empty state stands on: as wide as the player's card above it, filling the window
    /// from just under the card to just above the window's bottom edge, so the page reads as one framed
    /// panel rather than a lone line in a void.
    /// </summary>
    public const int PlateWidth = 1260, PlateTop = 118, PlateBottom = -370;

    public ProfileSyncItemView? _itemTemplate;
    public SceneObject? _emptyLabel;
    public UIGrid? _grid;

    /// <summary>Asks for the sync information; tests put their own answer here.</summary>
    public Action<Action<SyncData?>>? FetchSyncInfo { get; set; }

    public IEnumerable<ProfileSyncItemView> Items =>
        _grid is null ? [] : _grid.SceneObject.GetComponentsInChildren<ProfileSyncItemView>(false);

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    public void Show()
    {
        _emptyLabel?.SetActive(false);
        SceneObject.SetActive(true);
        var fetch = FetchSyncInfo ?? (Core.Client is { } client ? client.GetSyncInfoAsync : null);
        if (fetch is null)
        {
            OnSyncInfo(null);
            return;
        }
        fetch(OnSyncInfo);
    }

    private void OnSyncInfo(SyncData? data)
    {
        // The profiles an earlier answer listed go with any answer: an answer that failed lists none beside its empty state.
        RemoveItems();
        if (data is null)
        {
            _emptyLabel?.SetActive(true);
            return;
        }
        if ((data.OtherProfiles is null || data.OtherProfiles.Count == 0) && data.OriginalProfile is null)
        {
            _emptyLabel?.SetActive(true);
            return;
        }
        if (data.OriginalProfile is { } original) AddItem(original, true);
        foreach (var other in data.OtherProfiles ?? []) AddItem(other, false);
        _grid?.Reposition();
    }

    private void AddItem(ProfileSyncData data, bool original)
    {
        if (_itemTemplate is null || _grid is null) return;
        var obj = UITools.AddChild(_grid.SceneObject, _itemTemplate.SceneObject);
        obj.SetActive(true);
        var item = obj.GetComponent<ProfileSyncItemView>()!;
        item.Init(data, original);
        item.SetOnClick(OnProfileClick);
        ScreenWidgets.BindTap(obj.Transform.Find("Body")?.SceneObject ?? obj, item.OnClick);
    }

    private void RemoveItems()
    {
        if (_grid is null) return;
        for (int i = _grid.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_grid.Transform.GetChild(i).SceneObject);
    }

    private void OnProfileClick(ProfileSyncData data, bool original)
    {
        Ui.Require<ModalController>().Confirm(Keys.Title, Keys.Confirmation, () => Move(data, original), null);
    }

    private static void Move(ProfileSyncData data, bool original)
    {
        if (!original && data.Devices.Count == 0) return;
        if (Core.Client is not { } client)
        {
            Log.Error(LogChannels.UI, "No server client to move this device through");
            return;
        }
        Ui.Get<WaiterScreenController>()?.Show(TextManager.GetText(Keys.Moving), false);
        Ui.CloseAllWindows();
        if (original) client.SyncToOriginalAsync(OnMoved);
        else client.SyncDeviceToOtherDeviceAsync(data.Devices[0].DeviceOrdinal, OnMoved);
    }

    private static void OnMoved(bool success)
    {
        Core.ScenarioController?.Stop();
        Core.StartAfterTime(() =>
        {
            Ui.Get<WaiterScreenController>()?.Hide();
            Ui.Require<ModalController>().Alert(Keys.WarningTitle, success ? Keys.Ok : Keys.NotOk, null);
        }, 1f);
    }

    protected override void OnDisable() => RemoveItems();

    /// <summary>The panel with its empty label, its grid and the item template.</summary>
    public static ProfileSyncPanel Build(SceneObject parent)
    {
        var obj = parent.AddChild("ProfileSync");
        var panel = obj.AddComponent<ProfileSyncPanel>();
        // Centred on its plate under the player's card, its halo clear of the card.
        panel._emptyLabel = ScreenWidgets.AddEmptyState(obj, "Empty", EmptyIcon, Keys.EmptyTitle, Keys.Empty, 4, -175, 1000)
            .ForList(() => panel.Items.Select(static i => i.SceneObject)).Root;
        // The plate goes with the empty state (its root stands at the state's line, so the plate is placed against it).
        UiTemplates.AddSprite(panel._emptyLabel, "Plate", ProfileAndOptionsLayout.EntryColor, PlateWidth, PlateTop - PlateBottom, 3,
            0, (PlateTop + PlateBottom) / 2f - panel._emptyLabel.Transform.LocalPosition.Y);
        panel._emptyLabel.SetActive(false);
        var grid = obj.AddChild("Grid").AddComponent<UIGrid>();
        grid.Transform.LocalPosition = new Vector3(-620, 200, 0);
        grid.Layout = UIGrid.Arrangement.Vertical;
        grid.CellHeight = 130;
        grid.CellWidth = 1240;
        panel._grid = grid;
        panel._itemTemplate = ProfileSyncItemView.Build(obj);
        obj.SetActive(false);
        return panel;
    }
}

/// <summary>One linked profile: its device, name, level, premium currency, rating and social accounts.</summary>
public sealed class ProfileSyncItemView : Behaviour
{
    public UILabel? _deviceName;
    public UILabel? _profileName;
    public UILabel? _level;
    public UILabel? _premium;
    public UILabel? _rating;
    public SceneObject? _thisGO;
    public UIGrid? _socials;
    public SceneObject? _gcIcon;
    public SceneObject? _gpIcon;
    public SceneObject? _fbIcon;
    private Action<ProfileSyncData, bool>? _onClick;
    private ProfileSyncData? _data;
    private bool _original;

    public string DeviceNameText => _deviceName?.Text ?? "";

    public string ProfileNameText => _profileName?.Text ?? "";

    public bool Original => _original;

    public void Init(ProfileSyncData data, bool original)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _original = original;
        _thisGO?.SetActive(original);
        if (_deviceName != null)
            _deviceName.Text = data.Devices is { Count: > 0 } devices ? devices[0].DeviceName ?? "" : original ? "Original" : "Unknown";
        if (_profileName != null) _profileName.Text = data.Name ?? "";
        if (_level != null) _level.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        if (_premium != null) _premium.Text = (data.Resources?.SimpleResources.GetValueOrDefault(ResourceTypes.Premium) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_rating != null) _rating.Text = ConstantData.RoundPvpRating(data.PvpRating).ToString(CultureInfo.InvariantCulture);
        var socials = data.SocialNetworks ?? [];
        _gcIcon?.SetActive(socials.Contains(SocialNetwork.GameCenter));
        _gpIcon?.SetActive(socials.Contains(SocialNetwork.GooglePlay));
        _fbIcon?.SetActive(socials.Contains(SocialNetwork.Facebook));
        _socials?.Reposition();
    }

    public void SetOnClick(Action<ProfileSyncData, bool>? onClick) => _onClick = onClick;

    public void OnClick()
    {
        if (_data != null) _onClick?.Invoke(_data, _original);
    }

    public static ProfileSyncItemView Build(SceneObject parent)
    {
        var obj = parent.AddChild("ItemTemplate");
        var item = obj.AddComponent<ProfileSyncItemView>();
        var body = UiTemplates.AddSprite(obj, "Body", ShellTemplates.DialogColor, 1200, 116, 4, 600, -58);
        UITools.AddWidgetCollider(body.SceneObject);
        var b = body.SceneObject;
        var text = ShellTemplates.TextColor;
        item._deviceName = UiTemplates.AddLabel(b, "Device", "", 34, text, 5, -420, 20);
        item._profileName = UiTemplates.AddLabel(b, "Name", "", 38, text, 5, -420, -25);
        item._level = UiTemplates.AddLabel(b, "Level", "", 36, text, 5, 0, 0);
        item._premium = UiTemplates.AddLabel(b, "Premium", "", 36, text, 5, 180, 0);
        item._rating = UiTemplates.AddLabel(b, "Rating", "", 36, text, 5, 360, 0);
        item._thisGO = UiTemplates.AddSprite(b, "Original", ShellTemplates.ButtonColor, 16, 116, 5, -592, 0).SceneObject;
        item._socials = b.AddChild("Socials").AddComponent<UIGrid>();
        item._socials.Transform.LocalPosition = new System.Numerics.Vector3(480, 0, 0);
        item._socials.CellWidth = 40;
        item._gcIcon = UiTemplates.AddSprite(item._socials.SceneObject, "GameCenter", ShellTemplates.TextColor, 32, 32, 5).SceneObject;
        item._gpIcon = UiTemplates.AddSprite(item._socials.SceneObject, "GooglePlay", ShellTemplates.ButtonColor, 32, 32, 5).SceneObject;
        item._fbIcon = UiTemplates.AddSprite(item._socials.SceneObject, "Social", ShellTemplates.WindowColor, 32, 32, 5).SceneObject;
        obj.SetActive(false);
        return item;
    }
}
