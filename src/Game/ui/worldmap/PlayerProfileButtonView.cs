using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The player's badge in the map HUD: name, level, experience bar and the state of the player-wide
/// boost, with the anchors above which the HUD floats its gain labels. Its captions follow a switch of
/// language at once: the level's and the boost's are written again in the new language.
/// </summary>
public sealed class PlayerProfileButtonView : Behaviour, ILocalizeHandler
{
    public const string PlayerLevelAbrMax = "player_level_abr_max";
    public const string PlayerLevelAbr = "player_level_abr";
    public const string BoostButtonInactive = "boost_button_inactive";

    /// <summary>Levels above this one show the maximum-level caption and mark.</summary>
    public const int MaxLevelFrom = 90;

    [TextKeySource]
    private static IEnumerable<string> TextKeys() => [PlayerLevelAbrMax, PlayerLevelAbr, BoostButtonInactive];

    public UILabel? playerNameText;
    public int playerNameMaxLength = 14;
    public UITable? levelTable;
    public UILabel? levelCaptionText;
    public UILabel? levelValueText;
    public UILabel? boostStatusText;
    public UISprite? expFillImage;
    public BundledUITexture? genericAvatarTexture;
    public UITexture? steamAvatarTexture;
    public Transform? ratingIndicatorRoot;
    public Transform? expIndicatorRoot;
    public SceneObject? maxLevelObj;
    public SceneObject? boostObj;

    /// <summary>The greyed boost picture shown while no boost runs.</summary>
    public SceneObject? boostIdleObj;
    public Color colorExpBoost = new(1f, 0.85f, 0.3f, 1f);
    public Color nameOriginalColor = Color.White;
    public Color nameBoostColor = new(1f, 0.9f, 0.45f, 1f);

    // What the captions were last written for, to write them again in another language.
    private int? _level;
    private (bool Active, TimeSpan Remaining)? _boost;

    /// <summary>A switch of language: the level's caption and the boost's state are written again in it.</summary>
    public void OnLocalize()
    {
        if (_level is { } level) SetLevel(level);
        if (_boost is { } boost) SetBoostStatus(boost.Active, boost.Remaining);
    }

    // Hidden while the language was switched, the badge writes its captions again as it shows.
    protected override void OnEnable() => OnLocalize();

    public string NameText => playerNameText?.Text ?? "";

    public string LevelText => (levelCaptionText?.Text ?? "") + " " + (levelValueText?.Text ?? "");

    public float ExpFill => expFillImage?.FillAmount ?? 0f;

    public string BoostText => boostStatusText?.Text ?? "";

    /// <summary>
    /// The name, cut to its first <see cref="playerNameMaxLength"/> characters and "..." when longer: cut where the name
    /// ends as it is read, the dots ending it there (<see cref="ArabicShaper.EndCut"/>).
    /// </summary>
    public void SetPlayerName(string? value)
    {
        string name = value ?? "";
        if (name.Length > playerNameMaxLength) name = ArabicShaper.EndCut(name[..playerNameMaxLength], "...");
        playerNameText?.Text = name;
    }

    /// <summary>The level with its caption; from level 90 the maximum-level caption and mark.</summary>
    public void SetLevel(int level)
    {
        _level = level;
        bool max = level >= MaxLevelFrom;
        levelCaptionText?.Text = TextManager.ParseAndFormat(max ? PlayerLevelAbrMax : PlayerLevelAbr);
        levelValueText?.Text = level.ToString(CultureInfo.InvariantCulture);
        levelTable?.RepositionNow = true;
        maxLevelObj?.SetActive(max);
    }

    /// <summary>
    /// The avatar. With a name: the generic picture loads it by name from the texture cache (kept
    /// there while shown) unless it shows a name already. Without one: the platform's picture when a
    /// texture is given, else the generic picture, which lets a named texture go back to its own look.
    /// Called every frame with the same arguments it changes nothing after the first call.
    /// </summary>
    public void SetAvatar(string? textureName, Texture2D? texture) =>
        AvatarHelper.ShowAvatar(genericAvatarTexture, steamAvatarTexture, textureName, texture);

    /// <summary>The name the generic avatar shows from the texture cache, or none.</summary>
    public string? AvatarName => genericAvatarTexture?.BundleName;

    /// <summary>The experience bar's filled share, 0 to 1.</summary>
    public void SetExpFill(float value) => expFillImage?.FillAmount = Math.Clamp(value, 0f, 1f);

    /// <summary>The boost mark and its remaining time, the bar and the name in their boost colours; the plain look otherwise.</summary>
    public void SetBoostStatus(bool active, TimeSpan remaining)
    {
        _boost = (active, remaining);
        boostObj?.SetActive(active);
        boostIdleObj?.SetActive(!active);
        boostStatusText?.Text = active ? TextManager.LocalizeTimeSpan(remaining) : TextManager.ParseAndFormat(BoostButtonInactive);
        expFillImage?.Color = active ? colorExpBoost : Color.White;
        playerNameText?.Color = active ? nameBoostColor : nameOriginalColor;
    }
}
