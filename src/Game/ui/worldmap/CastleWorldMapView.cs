using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The castle's entrance on the main map: the castle's marker with the castle level under it. Once
/// the castle is open (its game bonus reached and its zone open) a tap takes the camera there and
/// enters the castle's area; before that it stands greyed and a tap does nothing.
/// </summary>
public sealed class CastleWorldMapView : Behaviour, IClickHandler
{
    public const string ObjectName = "CastleEntrance";

    /// <summary>
    /// Where the entrance stands, from its zone's centre: off the island's east shore, clear of the points, the price and the ship's
    /// parking, on an islet of its own (<see cref="IsletOffset"/>) that holds its marker and its level's plate.
    /// </summary>
    public static readonly Vector2 PositionInZone = new(WorldMapLayout.ZoneWidth / 2f + 80f, -20f);

    /// <summary>The islet's middle from the entrance's: a little down, so its land holds the level's plate under the marker too.</summary>
    public static readonly Vector2 IsletOffset = new(0f, -14f);

    public static readonly Color LockedColor = new(0.55f, 0.55f, 0.55f, 1f);

    public UILabel? levelLabel;
    public Transform? levelScale;
    private Transform? _selfTransform;
    private UISprite? _marker;
    private UISprite? _islet;

    /// <summary>The islet the entrance stands on.</summary>
    public UISprite? Islet => _islet;
    private UISprite? _icon;
    private SceneObject? _levelPlate;
    private MapZoomFollow _zoom;
    private bool? _shownUnlocked;

    public string LevelText => levelLabel is { SceneObject.ActiveInHierarchy: true } label ? label.Text : "";

    public bool ShownUnlocked => _shownUnlocked == true;

    public UISprite? Marker => _marker;

    /// <summary>The entrance under its zone's object.</summary>
    public static CastleWorldMapView Build(SceneObject zoneObj)
    {
        ArgumentNullException.ThrowIfNull(zoneObj);
        SceneObject o = zoneObj.AddChild(ObjectName);
        o.Transform.LocalPosition = new Vector3(PositionInZone.X, PositionInZone.Y, 0);
        var view = o.AddComponent<CastleWorldMapView>();
        int size = WorldMapLayout.PointSize + 16;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        SceneObject scale = o.AddChild("Scale");
        view.levelScale = scale.Transform;
        // The castle stands on land: an islet of its zone's biome under the marker and its plate, drawn under both and scaled with
        // them as the map zooms, so the two stay on it at every zoom.
        view._islet = WorldMapLayout.AddArt(scale, "Islet", WorldMapArtGenerator.IsletOf(zoneObj.Name), WorldMapArtGenerator.IsletWidth,
            WorldMapArtGenerator.IsletHeight, 1, IsletOffset.X, IsletOffset.Y);
        view._marker = WorldMapLayout.AddArt(scale, "Marker", WorldMapArtGenerator.Marker, size, size, 3);
        view._marker.Color = CastleWorldMapArea.CastleColor;
        view._icon = UiTemplates.AddArtSprite(scale, "Icon", CastleWorldMapArea.CastlePointArtName, WorldMapLayout.PointSize - 12, WorldMapLayout.PointSize - 12, 4);
        SceneObject plate = view._levelPlate = scale.AddChild("Level");
        plate.Transform.LocalPosition = new Vector3(0, -WorldMapLayout.PointCaptionDrop - 6, 0);
        UiTemplates.AddSprite(plate, "Plate", WorldMapLayout.HudColor, 96, 36, 5);
        view.levelLabel = UiTemplates.AddLabel(plate, "Label", "", 26, WorldMapLayout.TextColor, 6);
        view.levelLabel.Overflow = LabelOverflow.ShrinkContent;
        view.levelLabel.SetDimensions(90, 32);
        return view;
    }

    protected override void Awake() => _selfTransform = Transform;

    protected override void OnEnable() => _zoom.Follow(UpdateScale);

    protected override void OnDisable() => _zoom.Stop(UpdateScale);

    // The castle's level and whether it is open change with the profile; the entrance follows them.
    protected override void Update()
    {
        bool unlocked = CastleUnlocked();
        if (_shownUnlocked != unlocked)
        {
            _shownUnlocked = unlocked;
            _marker?.Color = unlocked ? CastleWorldMapArea.CastleColor : LockedColor;
            _icon?.Color = unlocked ? Color.White : LockedColor;
            _levelPlate?.SetActive(unlocked);
        }
        if (unlocked && Core.PlayerProfile?.Castle is { } castle) UpdateCastleLevel(castle.GetCastleDifficulty());
    }

    public void UpdateCastleLevel(int level)
    {
        string text = level.ToString(CultureInfo.InvariantCulture);
        if (levelLabel is { } label && label.Text != text) label.Text = text;
    }

    /// <summary>The level under the marker keeps a readable size as the map zooms.</summary>
    public void UpdateScale(float zoom)
    {
        if (levelScale is null) return;
        float s = zoom * 0.6f + 0.4f;
        levelScale.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The castle's zone is open and the player has the castle's game bonus.</summary>
    public static bool CastleUnlocked() => Ui.Get<MapUiController>()?.IsCastleOpen() == true;

    public void OnClick() => OnCastleClick();

    public void OnCastleClick()
    {
        if (!CastleUnlocked()) return;
        Ui.PlaySound(BasePointView.ClickSound);
        Ui.Get<WorldmapUIController>()?.StartGoToCastle(_selfTransform ?? Transform);
    }
}
