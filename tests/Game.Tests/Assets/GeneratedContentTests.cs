/*
 * Checks the generators that turn an asset name into a sound, sprite, card picture or level, and
 * the resource lookup in front of them. The tests ask which family or kind a name falls into, then
 * make the asset and probe clip lengths, samples or single pixels rather than compare stored
 * files. xUnit builds a new instance for each case, so the field initialiser gives each one a new
 * world before its body runs. Two orders matter inside the tests: the icon atlas is taken away
 * before a plain picture is drawn, and the log capture is opened before the drawing whose warnings
 * it must see.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Assets;

/// <summary>Art and sound made by name: the family a name belongs to, what it looks or sounds like, and the stand-ins.</summary>
public sealed class GeneratedContentTests : IDisposable
{
    /// <summary>
    /// Held for the effect of creating it; no test reads the field. Creation runs once per theory
    /// row as well as once per fact, so rows do not depend on the order they run in.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    public void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// The rows pin which part of a name wins. music_win and music_loss leave the music family that
    /// music_battle_1 belongs to, and lightning_magic_sfx is a hit while lightning_fx and
    /// wind_event_sfx, though they look alike, are silence.
    /// </summary>
    [Theory]
    [InlineData("ui_click_1", SoundGenerator.SoundFamily.Click)]
    [InlineData("sunduk_click", SoundGenerator.SoundFamily.Click)]
    [InlineData("tooth_tower_shoot_sfx", SoundGenerator.SoundFamily.Hit)]
    [InlineData("assault_tower_hit_sfx", SoundGenerator.SoundFamily.Hit)]
    [InlineData("humanoid_dying_sfx", SoundGenerator.SoundFamily.Hit)]
    [InlineData("lightning_magic_sfx", SoundGenerator.SoundFamily.Hit)]
    [InlineData("music_win", SoundGenerator.SoundFamily.Win)]
    [InlineData("evolve", SoundGenerator.SoundFamily.Win)]
    [InlineData("music_loss", SoundGenerator.SoundFamily.Loss)]
    [InlineData("music_battle_1", SoundGenerator.SoundFamily.Music)]
    [InlineData("wind_event_sfx", SoundGenerator.SoundFamily.Silence)]
    [InlineData("lightning_fx", SoundGenerator.SoundFamily.Silence)]
    public void Sounds_fall_into_their_family_by_name(string name, SoundGenerator.SoundFamily family) =>
        Assert.Equal(family, SoundGenerator.FamilyOf(name));

    [Fact]
    public void Each_family_has_its_length_and_no_family_is_silence()
    {
        // Make gives null for a name of the silence family, so the null-forgiving marks hold only
        // because these four names each belong to a family that sounds.
        AudioClip click = SoundGenerator.Make("ui_click_3")!;
        AudioClip hit = SoundGenerator.Make("tooth_tower_shoot_sfx")!;
        AudioClip win = SoundGenerator.Make("music_win")!;
        AudioClip tune = SoundGenerator.Make("music_battle_1")!;
        // The range ends are inclusive, so the click and hit ranges meet at 0.1 and share nothing
        // else: a generator that swapped the two families would fail unless its clip were exactly
        // that long.
        Assert.InRange(click.Length, 0.01f, 0.1f);
        Assert.InRange(hit.Length, 0.1f, 0.3f);
        Assert.True(win.Length > 0.5f && tune.Length > 4f, $"win {win.Length}, tune {tune.Length}");
        // Length alone would pass for a clip of zeros, so each clip must also hold at least one
        // sample further than 0.05 from zero, on either side.
        Assert.All(new[] { click, hit, win, tune }, c => Assert.Contains(c.Samples!, s => MathF.Abs(s) > 0.05f));
        // Samples outside -1 to 1 would be beyond full scale; the tune is checked sample by
        // sample.
        Assert.All(tune.Samples!, s => Assert.InRange(s, -1f, 1f));
        Assert.Null(SoundGenerator.Make("wind_event_sfx"));
        // The same name always sounds the same.
        Assert.Equal(hit.Samples, SoundGenerator.Make("tooth_tower_shoot_sfx")!.Samples);
    }

    [Fact]
    public void A_sound_effect_of_no_family_ends_as_soon_as_it_starts()
    {
        // The template is built even though the name has no sound. The outcome shows only on an
        // instance, after OnInit is called by hand: it must ask for disposal and be disabled, or
        // the effect would linger with nothing to play.
        SceneObject template = TemplateGenerator.Effect("wind_event_sfx", EffectRole.Sound);
        SceneObject obj = SceneObject.Instantiate(template);
        SoundFxController sound = obj.GetComponent<SoundFxController>()!;
        sound.OnInit();
        Assert.True(sound.NeedToDispose);
        Assert.False(sound.Enabled);
    }

    /// <summary>
    /// A word in the name does not settle the family by itself. With "small", premium_small is an
    /// icon, tooth_tower_small a card and plain Small an enemy icon; with "tower", tower_wood_s is
    /// an empty slot. Changing one matching rule can therefore move names of another family.
    /// </summary>
    [Theory]
    [InlineData("card_mid_frame_4", SpriteGenerator.SpriteFamily.Frame)]
    [InlineData("bordercard_back_silver", SpriteGenerator.SpriteFamily.Frame)]
    [InlineData("button_green_pressed", SpriteGenerator.SpriteFamily.Button)]
    [InlineData("tab_blue", SpriteGenerator.SpriteFamily.Button)]
    [InlineData("little_star_foil", SpriteGenerator.SpriteFamily.Star)]
    [InlineData("window_bg", SpriteGenerator.SpriteFamily.Panel)]
    [InlineData("essences_fire", SpriteGenerator.SpriteFamily.Icon)]
    [InlineData("money_icon", SpriteGenerator.SpriteFamily.Icon)]
    [InlineData("premium_small", SpriteGenerator.SpriteFamily.Icon)]
    // A card's small picture asked of a sprite atlas is the card's composed picture, never a letter on a disc.
    [InlineData("tooth_tower_small", SpriteGenerator.SpriteFamily.Card)]
    [InlineData("marker_next_wave", SpriteGenerator.SpriteFamily.Marker)]
    [InlineData("marker_wave_arrow", SpriteGenerator.SpriteFamily.Marker)]
    [InlineData("tower_wood_s", SpriteGenerator.SpriteFamily.EmptySlot)]
    [InlineData("magic_wood_s", SpriteGenerator.SpriteFamily.EmptySlot)]
    [InlineData("Small", SpriteGenerator.SpriteFamily.EnemyIcon)]
    [InlineData("Swarm_Fly", SpriteGenerator.SpriteFamily.EnemyIcon)]
    [InlineData("zzz", SpriteGenerator.SpriteFamily.Placeholder)]
    public void Sprites_fall_into_their_family_by_name(string name, SpriteGenerator.SpriteFamily family) =>
        Assert.Equal(family, SpriteGenerator.FamilyOf(name));

    /// <summary>
    /// The digit that ends the name is the rarity, so card_mid_frame_3 must have the colour UiUtils
    /// gives for 3. The rows take the low end, a middle value and 6.
    /// </summary>
    [Theory]
    [InlineData("card_mid_frame_0", 0)]
    [InlineData("card_mid_frame_3", 3)]
    [InlineData("card_mid_frame_6", 6)]
    public void A_frame_takes_the_border_colour_of_its_rarity(string name, int rarity)
    {
        UISpriteData frame = SpriteGenerator.Make(name)!;
        Assert.True(frame.HasBorder);
        // One pixel in from the left at half height lies on the border, clear of the corners. Its
        // alpha is set to 255 before comparing, so only the colour counts.
        Color32 edge = frame.Texture.GetPixel32(1, frame.Height / 2);
        Assert.Equal((Color32)UiUtils.GetSmallBorderEvolColor(rarity), edge with { A = 255 });
    }

    [Fact]
    public void A_pressed_button_is_darker_than_its_normal_look()
    {
        // Adds the three colour channels at one fixed point, so both looks are measured in the
        // same place. The pressed sum must be lower by more than 0.2, which a rounding difference
        // cannot reach.
        static float Light(UISpriteData s) { Color c = s.Texture.GetPixel(48, 16); return c.R + c.G + c.B; }
        Assert.True(Light(SpriteGenerator.Make("button_red")!) > Light(SpriteGenerator.Make("button_red_pressed")!) + 0.2f);
    }

    [Fact]
    public void Without_the_icon_collection_an_icon_shows_the_first_letter_of_its_main_word_on_a_disc_of_its_colour()
    {
        // The atlas is installed statically, so it has to be removed before Make is called; with a
        // collection present the letter on a disc would not be what is tested.
        IconAtlas.Install(null);
        // The main word is not found by position: it is the last word in essences_fire, the third
        // in rune_category_damage_chance and the first in money_icon.
        Assert.Equal("F", SpriteGenerator.GlyphOf("essences_fire"));
        Assert.Equal("D", SpriteGenerator.GlyphOf("rune_category_damage_chance"));
        Assert.Equal("M", SpriteGenerator.GlyphOf("money_icon"));
        UISpriteData icon = SpriteGenerator.Make("essences_fire")!;
        // This point is on the disc but above or below the letter in the middle, so it shows the
        // disc's own colour. The corner at 1, 1 is outside the disc and must be fully transparent.
        Color rim = icon.Texture.GetPixel(32, 8);
        Assert.True(rim.R > 0.8f && rim.B < 0.3f, $"fire icon {rim}");
        Assert.Equal(0, icon.Texture.GetPixel32(1, 1).A);
    }

    [Theory]
    [InlineData("marker_next_wave", 32, 28)]
    [InlineData("marker_wave", 32, 28)]
    [InlineData("marker_wave_arrow", 20, 40)]
    public void The_battles_wave_markers_are_drawn_in_the_waves_blue_and_the_arrow_points_down(string name, int x, int y)
    {
        using var log = new LogCapture();
        UISpriteData marker = SpriteGenerator.Make(name)!;
        // The blue of the waves' read-out, 70 150 240, wherever the marker is filled.
        Color32 inside = marker.Texture.GetPixel32(x, y);
        // Each channel may be off by at most 5, so red passes from 65 to 75. That leaves room for
        // blending without letting another colour through.
        Assert.True(Math.Abs(inside.R - 70) < 6 && Math.Abs(inside.G - 150) < 6 && Math.Abs(inside.B - 240) < 6, $"{name} {inside}");
        if (name.EndsWith("arrow", StringComparison.Ordinal))
        {
            // Wide at the top (y up), a point at the bottom.
            Assert.Equal(0, marker.Texture.GetPixel32(3, 3).A);
            // Both probes are in column 3, near the left edge: empty at row 3 and filled at row
            // 58. An arrow pointing up would give the opposite pair.
            Assert.Equal(255, marker.Texture.GetPixel32(3, 58).A);
        }
        // Falling back to the placeholder logs a warning on this channel, so an empty list shows
        // that the name was recognised.
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
    }

    [Theory]
    [InlineData("tower_wood_s")]
    [InlineData("magic_wood_s")]
    [InlineData("Small")]
    public void Empty_deck_slots_and_enemy_icons_are_pictures_and_never_the_placeholder(string name)
    {
        using var log = new LogCapture();
        Texture2D sprite = SpriteGenerator.Make(name)!.Texture;
        // The empty magic slot is asked for as a texture of its own, through the generated resources.
        Texture2D? texture = GeneratedAssets.Make(name) as Texture2D;
        // When the generated resources have no texture for the name, the cast gives null and only
        // the sprite is checked; otherwise both pictures must pass.
        foreach (Texture2D picture in texture is null ? [sprite] : new[] { sprite, texture })
        {
            Color32 centre = picture.GetPixel32(picture.Width / 2, picture.Height / 2);
            Assert.Equal(255, centre.A);
            // Magenta is tested loosely, as strong red and blue with little green, so a slightly
            // blended placeholder is caught too.
            Assert.False(centre.R > 200 && centre.B > 200 && centre.G < 60, $"{name} shows the placeholder's magenta {centre}");
        }
        // Ties two answers together: a name has a texture of its own exactly when IsEmptySlotName
        // accepts it. Teaching one of them a new slot name without the other fails here.
        Assert.Equal(CardImageGenerator.IsEmptySlotName(name), texture is not null);
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
    }

    [Fact]
    public void An_unknown_name_draws_the_placeholder_and_is_logged_once()
    {
        using var log = new LogCapture();
        // The name is made twice on purpose. The second call must add no warning, so a sprite
        // asked for again and again does not flood the log.
        UISpriteData a = SpriteGenerator.Make("no_family_here")!;
        SpriteGenerator.Make("no_family_here");
        Assert.Equal((Color32)SpriteGenerator.PlaceholderColor, a.Texture.GetPixel32(0, 0));
        Assert.Single(log.Lines(LogLevel.Warning, LogChannels.UI), l => l.Contains("no_family_here", StringComparison.Ordinal));
        Texture2D card = CardImageGenerator.Make("nothing_known_large");
        Assert.Equal((Color32)SpriteGenerator.PlaceholderColor, card.GetPixel32(0, 0));
    }

    /// <summary>
    /// Only the last word gives the size: small_creep_small is a small picture of a creep whose id
    /// itself contains "small". Likewise damage_tower_rune1_small is a rune although its name
    /// contains "tower".
    /// </summary>
    [Theory]
    [InlineData("tooth_tower_small", CardImageGenerator.CardKind.Tower, false)]
    [InlineData("tooth_tower_large", CardImageGenerator.CardKind.Tower, true)]
    [InlineData("lightning_magic_large", CardImageGenerator.CardKind.Magic, true)]
    [InlineData("small_creep_small", CardImageGenerator.CardKind.Creep, false)]
    [InlineData("damage_tower_rune1_small", CardImageGenerator.CardKind.Rune, false)]
    public void Card_pictures_are_drawn_by_the_cards_kind_in_their_size(string name, CardImageGenerator.CardKind kind, bool large)
    {
        string id = CardImageGenerator.IdOf(name, out bool isLarge)!;
        Assert.Equal(large, isLarge);
        Assert.Equal(kind, CardImageGenerator.KindOf(id));
        Texture2D picture = CardImageGenerator.Make(name);
        Assert.Equal(large ? CardImageGenerator.LargeWidth : CardImageGenerator.SmallWidth, picture.Width);
        Assert.Equal(large ? CardImageGenerator.LargeHeight : CardImageGenerator.SmallHeight, picture.Height);
        // The frame has the border colour of the card's base rarity; the centre is not the background.
        int rarity = SettingsStorage.GetCardType(id)?.BaseRarity ?? 0;
        // Column 3 at half height is inside the frame's left side. A card type the settings do not
        // know falls back to rarity 0 for the expected colour.
        Color32 edge = picture.GetPixel32(3, picture.Height / 2);
        Assert.Equal((Color32)UiUtils.GetBorderEvolColor(rarity), edge with { A = 255 });
        Assert.NotEqual((Color32)UiUtils.GetBackgroundRarityColor(rarity), picture.GetPixel32(picture.Width / 2, (int)(picture.Height * 0.58f)));
    }

    // A name drawn into a card's picture is shaped as a label shapes it: joined letters in display order, so the face
    // reads as the label under it does, never letter by letter backwards.
    [Fact]
    public void A_card_faces_name_is_drawn_shaped_as_a_label_shows_it()
    {
        const string title = "آلة الفوضى (لامعة)";
        string shown = ArabicShaper.Shape(title);
        // Guards the test itself: if shaping left this title unchanged, the comparisons below
        // would hold even for a face that never shapes.
        Assert.NotEqual(title, shown);
        // Everything except the name is fixed, so any difference in the bytes comes from how the
        // name was drawn.
        Texture2D Face(string name) => CardImageGenerator.Draw("tooth_tower_large", "tooth_tower", CardImageGenerator.CardKind.Tower, true, 2, name);
        byte[] fromText = Face(title).RawData.ToArray();
        // This also needs text that is already shaped to come through drawing unchanged; shaping
        // it a second time into something else would break the equality.
        Assert.Equal(Face(shown).RawData.ToArray(), fromText);
        // The name is drawn at all: a face without it differs.
        Assert.NotEqual(Face(" ").RawData.ToArray(), fromText);
        // Measuring must shape as drawing does, or a width taken from the raw title would not fit
        // the letters that are drawn.
        Assert.Equal(ArtCanvas.MeasureText(shown, 20), ArtCanvas.MeasureText(title, 20));
    }

    // The pictures loot cards of currencies name (the chest's cells and the infocard): each a coin in
    // the colour of the icon its counter shows on the map, never the placeholder.
    [Theory]
    [InlineData("silver10_small", "silver_simetric", false)]
    [InlineData("silver10_large", "silver_simetric", true)]
    [InlineData("key_large", "key_icon", true)]
    [InlineData("premium_large", "money_icon", true)]
    [InlineData("exp_large", "exp_icon", true)]
    [InlineData("boosthour_large", "boosthour_icon", true)]
    [InlineData("fire_essence_large", "essences_fire", true)]
    public void Resource_pictures_show_their_counters_coin_not_the_placeholder(string name, string icon, bool large)
    {
        // The plain pictures, as without the icon collection (the composed ones are ComposedPictureTests').
        IconAtlas.Install(null);
        using var log = new LogCapture();
        Texture2D picture = CardImageGenerator.Make(name);
        Assert.Equal(large ? CardImageGenerator.LargeWidth : CardImageGenerator.SmallWidth, picture.Width);
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
        var placeholder = (Color32)SpriteGenerator.PlaceholderColor;
        // Samples a grid of every fourth pixel both ways. Alpha is forced to 255 so that a
        // translucent placeholder pixel is caught as well.
        for (int y = 0; y < picture.Height; y += 4)
            for (int x = 0; x < picture.Width; x += 4)
                Assert.NotEqual(placeholder, picture.GetPixel32(x, y) with { A = 255 });
        // A point on the coin right of its letter has the colour of the counter icon's disc.
        Texture2D counter = SpriteGenerator.Make(icon)!.Texture;
        // The probe sits a third of the width right of the centre, past the letter but still on
        // the disc; in an icon 64 wide that is x = 32 + 21 = 53.
        Color32 disc = counter.GetPixel32(counter.Width / 2 + counter.Width / 3, counter.Height / 2);
        // The coin's centre is at 0.45 of the height in a large picture and at half in a small
        // one, so the probe row has to follow the size.
        float cy = picture.Height * (large ? 0.45f : 0.5f);
        Color32 coin = picture.GetPixel32(picture.Width / 2 + picture.Width / 4, (int)cy);
        Assert.Equal(disc with { A = 255 }, coin with { A = 255 });
    }

    [Fact]
    public void Level_art_of_no_map_has_its_cameras_static_ground_and_a_road_across_a_seeded_grid()
    {
        const string name = "Level99_korvex";
        // Makes sure the name really has no map, so that the layout below comes from the generated
        // grid and not from map data.
        Assert.Null(MapArtGenerator.MapOf(name));
        SceneObject template = MapArtGenerator.Make(name);
        MapArt art = template.GetComponent<MapArt>()!;
        Assert.NotNull(art.MainCamera);
        Assert.NotNull(art.ZoomedCamera);
        Assert.NotNull(art.MainCameraHorizontal);
        Assert.NotNull(art.ZoomedCameraHorizontal);
        Assert.NotNull(template.Transform.Find("Static"));
        LevelArtCombineParent pieces = template.GetComponentInChildren<LevelArtCombineParent>(true)!;

        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf(name);
        Assert.Null(layout.MapName);
        Assert.Equal(layout.Road.Count, layout.Route.Count);
        // The route runs towards larger X and nearly spans the grid: with 10 columns its ends must
        // be more than 8 tiles apart.
        Assert.True(layout.Route[0].X < layout.Route[^1].X - MapArtGenerator.TileSize * (MapArtGenerator.Columns - 2));
        for (int i = 1; i < layout.Route.Count; i++)
        {
            // Neighbouring points are exactly one tile apart, to three decimals. This rules out
            // gaps, repeated points and diagonal steps, which would measure about 1.41 tiles.
            Assert.Equal(MapArtGenerator.TileSize, Vector3.Distance(layout.Route[i], layout.Route[i - 1]), 3);
        }
        Assert.All(layout.Pads, p => Assert.DoesNotContain(layout.Road, r => r.Id == p.Id));

        var names = Enumerable.Range(0, pieces.Transform.ChildCount).Select(i => pieces.Transform.GetChild(i).SceneObject.Name).ToList();
        // One child for each road tile and each pad, so a piece that is missing, doubled or extra
        // changes the count.
        Assert.Equal(layout.Road.Count + layout.Pads.Count, names.Count);
        // A road piece names its tile and the mask of its road neighbours; inner road tiles have two.
        MapArtGenerator.Tile inner = layout.Road[3];
        Assert.Contains($"road{inner.Id}_{inner.Mask}", names);
        // Two is the tile before and the tile after. A third would mean that the road runs
        // alongside itself there.
        Assert.Equal(2, inner.Mask.Count(ch => ch == '1'));
        Assert.Contains(names, n => n.StartsWith("tower", StringComparison.Ordinal) && n.EndsWith("_O", StringComparison.Ordinal));
        // A second layout of the same name must match tile by tile, so the seed has to depend on
        // nothing that changes between calls.
        Assert.Equal(layout.Road, MapArtGenerator.LayoutOf(name).Road);
    }

    [Fact]
    public void The_engine_resources_answer_generated_names_and_leave_others_to_the_content_folder()
    {
        // Sounds are asked for with their folder, yet the family still follows from the last part
        // of the path. A null answer means nothing is generated, both for a silent sound and for
        // names such as BuildInfo that are no generated asset.
        Assert.IsType<AudioClip>(GeneratedAssets.Make("Sound/Music/music_menu"));
        Assert.IsType<AudioClip>(GeneratedAssets.Make("Sound/Session/ui_click_1"));
        Assert.Null(GeneratedAssets.Make("Sound/Session/wind_event_sfx"));
        Assert.IsType<AtlasData>(GeneratedAssets.Make("CommonAtlas"));
        Assert.IsType<SceneObject>(GeneratedAssets.Make("Level01_korvex"));
        Assert.IsType<Texture2D>(GeneratedAssets.Make("tooth_tower_small"));
        Assert.Null(GeneratedAssets.Make("Localization/English"));
        Assert.Null(GeneratedAssets.Make("BuildInfo"));
    }
}
