using System.Collections.Frozen;
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>What an effect template does, chosen from the slot of the effect record that names it.</summary>
public enum EffectRole
{
    /// <summary>A short burst that ends by itself.</summary>
    Burst,
    /// <summary>A lasting effect on the body (status conditions); others end it.</summary>
    Status,
    /// <summary>The muzzle line of a shot, extended by later shots.</summary>
    Shooter,
    /// <summary>The camera swap of a boss entering its cinematic.</summary>
    Cinematic,
    /// <summary>A dead body's stone.</summary>
    Dead,
    /// <summary>A short sound.</summary>
    Sound,
}

/// <summary>The kinds of battle objects whose views differ in shape and colour.</summary>
public enum ViewFamily
{
    Placeholder,
    Tower,
    Creep,
    Boss,
    Totem,
    Spell,
    Projectile,
    Pickup,
}

/// <summary>
/// Makes the battle's templates in code, since no art comes with the game: one generator serves every
/// name the design tables use. An entity view template is a small hierarchy of coloured primitives
/// with the view's named nodes and the clips "idle", "walk", "run", "shoot", "cast", "death", "spawn",
/// "despawn" and "cinematic" made of transform keyframes, its shape and colour following the family
/// that the name's ending tells (towers, creeps, bosses, totems, spells, projectiles); effects are
/// small particle bursts coloured by their name, sounds come from the sound generator. A view name of no known family is logged once and
/// gets a magenta placeholder. Also here: the path hint object, its textures, the cloud texture, the
/// tile view and the library itself.
/// </summary>
public static partial class TemplateGenerator
{
    public const string LibraryName = "Library";

    private static readonly HashSet<string> s_unknownLogged = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();
    private static ResourceRegistry? s_resources;

    static TemplateGenerator() => World.RegisterStaticReset(() =>
    {
        s_unknownLogged.Clear();
        s_materials.Clear();
        s_primitives.Clear();
        s_shapes.Clear();
        if (s_resources is not null)
        {
            // Generated objects belong to the world that made them: forget them with it.
            Resources.RemoveProvider(s_resources);
            foreach (string path in GeneratedPaths)
            {
                Resources.Unload(path);
            }
            s_resources = null;
        }
    });

    /// <summary>The effect names of the status table that tint the entity while they are shown.</summary>
    private static readonly FrozenDictionary<string, FxColor> s_tints = new Dictionary<string, FxColor>
    {
        ["fire_fx"] = FxColor.Burning,
        ["bleeding_fx"] = FxColor.Bleeding,
        ["frost_fx"] = FxColor.Frozen,
        ["poison_fx"] = FxColor.Poisoning,
        ["night_fx"] = FxColor.Night,
        ["invisible_fx"] = FxColor.Invisible,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // ----- naming -----

    /// <summary>The family a view template name belongs to, by its ending.</summary>
    public static ViewFamily FamilyOf(string name)
    {
        if (name.Contains("bullet", StringComparison.Ordinal) || name.EndsWith("_projectile", StringComparison.Ordinal))
        {
            return ViewFamily.Projectile;
        }
        if (name.Contains("boss", StringComparison.Ordinal))
        {
            return ViewFamily.Boss;
        }
        // Totem views may name the creep a spawner totem sends ("spawner_small_creep_totem", "spawner_totem_gnoll");
        // a tower named after a totem ("zap_totem_tower") stays a tower.
        if ((name == "totem" || name.EndsWith("_totem", StringComparison.Ordinal) || name.Contains("_totem_", StringComparison.Ordinal))
            && !name.EndsWith("_tower", StringComparison.Ordinal))
        {
            return ViewFamily.Totem;
        }
        // The rolling entities that towers release move along the path like creeps.
        if (name.EndsWith("_creep", StringComparison.Ordinal) || name.Contains("_creep_", StringComparison.Ordinal) || name is "boulder" or "boulder_foil" or "snowball")
        {
            return ViewFamily.Creep;
        }
        if (name.Contains("_tower", StringComparison.Ordinal) || name.EndsWith("_crew", StringComparison.Ordinal))
        {
            return ViewFamily.Tower;
        }
        if (name == "lumen" || name.EndsWith("_lumen", StringComparison.Ordinal))
        {
            return ViewFamily.Pickup;
        }
        if (name.EndsWith("_totem", StringComparison.Ordinal) || name.EndsWith("_anomaly", StringComparison.Ordinal)
            || name.Contains("portal", StringComparison.Ordinal) || name.Contains("mine", StringComparison.Ordinal))
        {
            return ViewFamily.Totem;
        }
        // The barrier spells name views of their own without the family word.
        if (name.EndsWith("_magic", StringComparison.Ordinal) || name.Contains("_magic_", StringComparison.Ordinal) || name == "empty"
            || name.StartsWith("gold_dust_barrier", StringComparison.Ordinal))
        {
            return ViewFamily.Spell;
        }
        return ViewFamily.Placeholder;
    }

    /// <summary>A colour for a name: by the words it holds (fire, ice, poison …), else a stable hue from its letters.</summary>
    public static Color ColorOf(string name)
    {
        (string Word, Color Color)[] words =
        [
            ("fire", new Color(1f, 0.45f, 0.1f)), ("flame", new Color(1f, 0.45f, 0.1f)), ("burn", new Color(1f, 0.35f, 0.05f)),
            ("frost", new Color(0.4f, 0.85f, 1f)), ("ice", new Color(0.5f, 0.9f, 1f)), ("freez", new Color(0.4f, 0.85f, 1f)),
            ("poison", new Color(0.35f, 1f, 0.2f)), ("acid", new Color(0.6f, 1f, 0.1f)), ("heal", new Color(0.5f, 1f, 0.6f)),
            ("curse", new Color(0.7f, 0.2f, 0.9f)), ("night", new Color(0.3f, 0.3f, 0.7f)), ("blood", new Color(0.8f, 0.05f, 0.1f)),
            ("bleed", new Color(0.8f, 0.05f, 0.1f)), ("zap", new Color(0.6f, 0.8f, 1f)), ("lightning", new Color(0.7f, 0.85f, 1f)),
            ("stun", new Color(1f, 1f, 0.4f)), ("gold", new Color(1f, 0.85f, 0.2f)), ("lumen", new Color(1f, 0.95f, 0.5f)),
            ("sleep", new Color(0.7f, 0.7f, 1f)), ("buff", new Color(1f, 0.8f, 0.2f)), ("fog", new Color(0.8f, 0.85f, 0.9f)),
            ("dark", new Color(0.35f, 0.2f, 0.45f)), ("shadow", new Color(0.35f, 0.2f, 0.45f)), ("teleport", new Color(0.5f, 0.4f, 1f)),
            // The waves' blue of the battle's read-outs.
            ("wave", UserInterface.HudLayout.WaveColor),
        ];
        foreach ((string word, Color color) in words)
        {
            if (name.Contains(word, StringComparison.Ordinal))
            {
                return color;
            }
        }
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        return FromHue((h % 360u) / 360f, 0.75f, 1f);
    }

    private static Color FromHue(float hue, float saturation, float value)
    {
        float h = hue * 6f;
        int i = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1 - saturation), q = value * (1 - f * saturation), t = value * (1 - (1 - f) * saturation);
        return i switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    // ----- the library and shared content -----

    /// <summary>
    /// Makes the library object (unless one exists) with the shared textures and the tile view, and
    /// registers the generated resources (the path hint object and textures, the cloud texture).
    /// </summary>
    public static Library CreateLibrary()
    {
        RegisterResources();
        GeneratedAssets.Register();
        if (Library.Instance is { } existing)
        {
            return existing;
        }
        var obj = new SceneObject(LibraryName);
        obj.SetActive(false);
        Library library = obj.AddComponent<Library>();
        library.fogTexture = CloudTexture();
        library.tileViewPrefab = TileViewTemplate();
        library.sfxAudioMixerGroups = [.. Engine.Audio.Mixer.Groups];
        library.uiAudioMixerGroup = Engine.Audio.Mixer.FindGroup("UI");
        obj.SetActive(true);
        return library;
    }

    private static readonly string[] GeneratedPaths =
    [
        PathHintManager.PATH_HINT_MESH_PREFAB,
        PathHintManager.PATH_HINT_TEX_PREFIX + "ground",
        PathHintManager.PATH_HINT_TEX_PREFIX + "air",
        PathHintManager.PATH_HINT_TEX_PREFIX + "underground",
        GlobalFogComponentScript.CloudTextureName,
    ];

    /// <summary>Adds the resources the views load by path to the engine's resources (once).</summary>
    public static void RegisterResources()
    {
        if (s_resources is not null)
        {
            return;
        }
        s_resources = new ResourceRegistry();
        s_resources.Register(PathHintManager.PATH_HINT_MESH_PREFAB, () => PathHintTemplate());
        s_resources.Register(PathHintManager.PATH_HINT_TEX_PREFIX + "ground", () => HintTexture(PathTypes.Ground));
        s_resources.Register(PathHintManager.PATH_HINT_TEX_PREFIX + "air", () => HintTexture(PathTypes.Air));
        s_resources.Register(PathHintManager.PATH_HINT_TEX_PREFIX + "underground", () => HintTexture(PathTypes.Underground));
        s_resources.Register(GlobalFogComponentScript.CloudTextureName, () => CloudTexture());
        Resources.AddProvider(s_resources);
    }

    /// <summary>
    /// Whether a name is one of the battle templates this generator makes when the loader asks for it:
    /// an effect or sound (a name ending in "fx"), or an entity or bullet view of a known family.
    /// </summary>
    public static bool Knows(string name) =>
        !string.IsNullOrEmpty(name) && !name.Contains('/') && (IsEffectName(name) || FamilyOf(name) != ViewFamily.Placeholder || RecordNaming(name) is not null);

    /// <summary>
    /// A record of a known family whose view is the name: a name without a family word ("storm_event")
    /// then takes the family of the record that names it.
    /// </summary>
    private static EntitySettings? RecordNaming(string name)
    {
        foreach (EntitySettings settings in SettingsStorage.EntitySettings.Values)
        {
            if (settings.PrefabName == name && FamilyOfRecord(settings) != ViewFamily.Placeholder)
            {
                return settings;
            }
        }
        return null;
    }

    /// <summary>
    /// The template of a name the loader asks for, or null when the generator does not know the name.
    /// An effect gets the role of the slot the view effect records list it in.
    /// </summary>
    public static SceneObject? Make(string name)
    {
        if (!Knows(name))
        {
            return null;
        }
        if (IsEffectName(name))
        {
            return Effect(name, RoleOf(name, SlotRoleOf(name)));
        }
        ViewFamily family = FamilyOf(name);
        return family == ViewFamily.Projectile ? BulletViewTemplate(name)
            : EntityViewTemplate(name, family == ViewFamily.Placeholder ? RecordNaming(name) : null);
    }

    private static bool IsEffectName(string name) => name.EndsWith("fx", StringComparison.Ordinal);

    // The role of an effect by where the records name it: shooter lines, cinematics, dead stones and
    // the status effects of the modifier visuals have their own; every other effect is a burst.
    private static EffectRole? SlotRoleOf(string name)
    {
        if (name == EntityViewModifiersVisualizer.DefenceTowerFx || EntityViewModifiersVisualizer.ModifierFxDict.Any(p => p.Fx == name))
        {
            return EffectRole.Status;
        }
        foreach (EntityViewFxs fxs in SettingsStorage._entityViewResources.Values)
        {
            if (fxs.ShooterFx == name || fxs.AltShooterFx == name)
            {
                return EffectRole.Shooter;
            }
            if (fxs.OnCinematicFxs is { } cinematic && Array.IndexOf(cinematic, name) >= 0)
            {
                return EffectRole.Cinematic;
            }
            if (fxs.ResurectableDeadFx == name)
            {
                return EffectRole.Dead;
            }
            if (fxs.OverrideFx is { } overrides && overrides.Any(o => o.FxName == name))
            {
                return EffectRole.Status;
            }
        }
        return null;
    }

    /// <summary>Registers with the library the templates an entity needs (its view, its effects, those of what it creates) that it lacks.</summary>
    public static void LoadForEntity(Library library, EntitySettings settings)
    {
        var names = EntityPrefabsCollector.GetPrefabsFromEntitySettings(settings, []);
        Load(library, settings, []);
        foreach (string name in names)
        {
            if (!Library.IsEntityPrefabLoaded(name))
            {
                library.AddPrefabToLibrary(Effect(name, RoleOf(name, null)));
            }
        }
    }

    private static void Load(Library library, EntitySettings settings, HashSet<EntitySettings> seen)
    {
        if (!seen.Add(settings))
        {
            return;
        }
        if (!string.IsNullOrEmpty(settings.PrefabName))
        {
            string view = settings.PrefabName;
            if (!Library.IsEntityPrefabLoaded(view))
            {
                library.AddPrefabToLibrary(FamilyOf(view) == ViewFamily.Projectile ? BulletViewTemplate(view) : EntityViewTemplate(view, settings));
            }
            EntityViewFxs fxs = SettingsStorage.GetEntityViewFxs(view);
            LoadEffects(library, fxs);
        }
        foreach (EntitySettings child in EntityPrefabsCollector.GetEntitySettingsFromComponents(settings.Components, []))
        {
            Load(library, child, seen);
        }
    }

    /// <summary>Registers the effects of one record, each with the role of its slot.</summary>
    public static void LoadEffects(Library library, EntityViewFxs fxs)
    {
        void One(string? name, EffectRole role)
        {
            if (!string.IsNullOrEmpty(name) && !Library.IsEntityPrefabLoaded(name))
            {
                library.AddPrefabToLibrary(Effect(name, RoleOf(name, role)));
            }
        }
        void Many(string[]? names, EffectRole role)
        {
            if (names is null) return;
            foreach (string n in names) One(n, role);
        }
        One(fxs.ShooterFx, EffectRole.Shooter);
        One(fxs.AltShooterFx, EffectRole.Shooter);
        Many(fxs.OnCinematicFxs, EffectRole.Cinematic);
        One(fxs.ResurectableDeadFx, EffectRole.Dead);
        if (fxs.OverrideFx is { } overrides)
        {
            foreach ((ModifierTypes _, string fx) in overrides) One(fx, EffectRole.Status);
        }
        foreach (string[]? list in new[] { fxs.OnSpawnFxs, fxs.OnDeadFxs, fxs.OnShootFxs, fxs.OnShootScaleFxs, fxs.OnAltShootFxs, fxs.OnCastFxs, fxs.OnTargetHitFxs, fxs.OnDoFxs, fxs.OnSplashFxs })
        {
            Many(list, EffectRole.Burst);
        }
    }

    /// <summary>Registers the status, dig and defence effects of the modifier visuals, and the heal and teleport effects.</summary>
    public static void LoadCommonEffects(Library library)
    {
        foreach ((ModifierTypes _, string fx) in EntityViewModifiersVisualizer.ModifierFxDict)
        {
            if (!Library.IsEntityPrefabLoaded(fx)) library.AddPrefabToLibrary(Effect(fx, EffectRole.Status));
        }
        foreach (string fx in new[] { EntityViewModifiersVisualizer.DefenceTowerFx })
        {
            if (!Library.IsEntityPrefabLoaded(fx)) library.AddPrefabToLibrary(Effect(fx, EffectRole.Status));
        }
        foreach (string fx in new[] { EntityViewModifiersVisualizer.DigInFx, EntityViewModifiersVisualizer.DigOutFx, "heal_fx", "teleport_fx" })
        {
            if (!Library.IsEntityPrefabLoaded(fx)) library.AddPrefabToLibrary(Effect(fx, EffectRole.Burst));
        }
    }

    private static EffectRole RoleOf(string name, EffectRole? slot)
    {
        if (name.EndsWith("sfx", StringComparison.Ordinal))
        {
            return EffectRole.Sound;
        }
        return slot ?? EffectRole.Burst;
    }

    // ----- building blocks -----

    private static Mesh Primitive(PrimitiveType type)
    {
        if (!s_primitives.TryGetValue(type, out Mesh? mesh))
        {
            mesh = Mesh.CreatePrimitive(type);
            s_primitives[type] = mesh;
        }
        return mesh;
    }

    /// <summary>One shared material per shader, colour and queue, so views of one template batch together.</summary>
    internal static Material MaterialFor(string shader, Color color, int queue = 2000)
    {
        string key = shader + "|" + ((Color32)color).ToHex() + ((Color32)color).A + "|" + queue;
        if (!s_materials.TryGetValue(key, out Material? material))
        {
            material = new Material(shader) { Name = key, RenderQueue = queue, Color = color };
            s_materials[key] = material;
        }
        return material;
    }

    internal static SceneObject Node(SceneObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        SceneObject child = parent.AddChild(name);
        child.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return child;
    }

    internal static MeshRenderer Part(SceneObject parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 localScale, Material material, Quaternion? localRotation = null)
    {
        SceneObject obj = Node(parent, name, localPosition, localRotation);
        obj.Transform.LocalScale = localScale;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitive(type);
        r.SharedMaterial = material;
        return r;
    }

    private static SceneObject Shadow(SceneObject root, float radius)
    {
        MeshRenderer disc = Part(root, "shadow", PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(radius * 2f, 0.3f, radius * 2f),
            MaterialFor(ShaderNames.Unlit, new Color(0f, 0f, 0f, 0.35f), 2900));
        return disc.SceneObject;
    }

    private static Vector3Track Positions(float length, params Vector3[] values) => new(Times(length, values.Length), values);

    private static Vector3Track Scales(float length, params Vector3[] values) => new(Times(length, values.Length), values);

    private static RotationTrack Angles(float length, params Vector3[] euler) => RotationTrack.FromEuler(Times(length, euler.Length), euler);

    private static float[] Times(float length, int count)
    {
        var times = new float[count];
        for (int i = 0; i < count; i++) times[i] = count == 1 ? 0f : length * i / (count - 1);
        return times;
    }

    // The clips of a model that stands where it is (a crystal, the stand-in): its own idle; walking, running, shooting
    // and casting held still; a shrink to nothing at its death and despawn, and the same grown back at its spawn.
    private static AnimationClip[] StandingClips(AnimationClip idle) =>
    [
        idle,
        Clip(AnimationNames.Walk, 1f, WrapMode.Loop), Clip(AnimationNames.Run, 1f, WrapMode.Loop),
        Clip(AnimationNames.Shoot, 0.2f, WrapMode.Once), Clip(AnimationNames.Cast, 0.2f, WrapMode.Once),
        Clip(AnimationNames.Death, 0.3f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.3f, Vector3.One, new(0.05f, 0.05f, 0.05f)) }),
        Clip(AnimationNames.Spawn, 0.3f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.3f, new(0.05f, 0.05f, 0.05f), Vector3.One) }),
        Clip(AnimationNames.Despawn, 0.3f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.3f, Vector3.One, new(0.05f, 0.05f, 0.05f)) }),
        Clip(AnimationNames.Cinematic, 1f, WrapMode.Once),
    ];

    private static AnimationClip Clip(string name, float length, WrapMode mode, params TransformTrack[] tracks)
    {
        var clip = new AnimationClip(name) { WrapMode = mode, Length = length };
        foreach (TransformTrack t in tracks) clip.AddTrack(t);
        return clip;
    }

    // ----- entity views -----

    /// <summary>The entity view template of a name: its family's shape in its colour, or a magenta placeholder (logged once).</summary>
    public static SceneObject EntityViewTemplate(string name) => EntityViewTemplate(name, null);

    /// <summary>
    /// The entity view template of a name; a name of no known family that a record names gets the
    /// view of the record's own family instead of the placeholder, with one warning per name.
    /// </summary>
    public static SceneObject EntityViewTemplate(string name, EntitySettings? owner)
    {
        ViewFamily family = FamilyOf(name);
        if (family == ViewFamily.Placeholder && owner is not null && FamilyOfRecord(owner) is { } recordFamily and not ViewFamily.Placeholder)
        {
            family = recordFamily;
            if (s_unknownLogged.Add(name))
            {
                Log.Warning(LogChannels.Resources, "No view generator knows the template \"{0}\"; it is drawn as a {1} view", name, recordFamily.ToString().ToLowerInvariant());
            }
        }
        if (family == ViewFamily.Placeholder && s_unknownLogged.Add(name))
        {
            Log.Warning(LogChannels.Resources, "No view generator knows the template \"{0}\"; it is drawn as a placeholder", name);
        }
        return family switch
        {
            ViewFamily.Tower => TowerTemplate(name),
            ViewFamily.Creep => CreepTemplate(name, boss: false),
            ViewFamily.Boss => CreepTemplate(name, boss: true),
            ViewFamily.Totem => TotemTemplate(name),
            ViewFamily.Spell => SpellTemplate(name),
            ViewFamily.Pickup => PickupTemplate(name),
            ViewFamily.Projectile => PlaceholderTemplate(name),
            _ => PlaceholderTemplate(name),
        };
    }

    /// <summary>The view family of a record, by its flags; the placeholder family for a record of none.</summary>
    public static ViewFamily FamilyOfRecord(EntitySettings settings)
    {
        EntityFlags flags = settings.Flags;
        if ((flags & EntityFlags.Boss) != 0) return ViewFamily.Boss;
        if ((flags & EntityFlags.Creep) != 0) return ViewFamily.Creep;
        if ((flags & EntityFlags.Tower) != 0) return ViewFamily.Tower;
        if ((flags & (EntityFlags.Totem | EntityFlags.Anomaly)) != 0) return ViewFamily.Totem;
        if ((flags & EntityFlags.Magic) != 0) return ViewFamily.Spell;
        if ((flags & EntityFlags.Resource) != 0) return ViewFamily.Pickup;
        return ViewFamily.Placeholder;
    }

    private static (SceneObject Root, EntityView View) ViewRoot(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        EntityView view = root.AddComponent<EntityView>();
        return (root, view);
    }

    /// <summary>The anchors every view has, at heights fitting its size.</summary>
    private static void Anchors(SceneObject root, EntityView view, float height)
    {
        view.HealthPoint = Node(root, "Health", new Vector3(0f, height + 18f, 0f)).Transform;
        view.IconsPoint = Node(root, "Icons", new Vector3(0f, height + 8f, 0f)).Transform;
        view.LumenPoint = Node(root, "Lumen", new Vector3(0f, height * 0.6f, -height * 0.35f)).Transform;
        view.FlyBuffPoint = Node(root, "FlyBuff", new Vector3(0f, 4f, 0f)).Transform;
    }

    private static void Animate(SceneObject root, EntityView view, float walkSpeed, float runSpeed, params AnimationClip[] clips)
    {
        Engine.Animation animation = root.AddComponent<Engine.Animation>();
        animation.PlayAutomatically = false;
        foreach (AnimationClip clip in clips) animation.AddClip(clip);
        view.AnimatorParams = new EntityViewAnimatorParameters
        {
            animation = animation,
            walkSpeed = walkSpeed,
            runSpeed = runSpeed,
            delayAnimation = 1.5f,
        };
    }

    private static void CollectRenderers(SceneObject root, EntityView view)
    {
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(true, renderers);
        renderers.RemoveAll(r => view.Shadow is { } shadow && (r.SceneObject == shadow));
        view.Renderers = [.. renderers];
        view.ParticleSystems = root.GetComponentsInChildren<ParticleSystem>(true);
    }

    private static SceneObject TotemTemplate(string name)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        Color color = Color.Lerp(ColorOf(name), new Color(0.6f, 0.3f, 0.8f), 0.5f);
        SceneObject model = Node(root, "Model", Vector3.Zero);
        view.ModelTransform = model.Transform;
        // A carved pillar on a stone foot, glowing eyes on its faces, and a cut gem floating over its cap.
        MeshRenderer pillar = Node(model, "Pillar", Vector3.Zero).AddComponent<MeshRenderer>();
        pillar.Mesh = Merged(name + "_pillar", TotemPieces(color));
        pillar.SharedMaterial = MaterialFor(ShaderNames.Standard, Color.White);
        SceneObject top = Node(model, "Top", new Vector3(0f, 60f, 0f));
        MeshRenderer gem = Node(top, "Gem", Vector3.Zero).AddComponent<MeshRenderer>();
        gem.SceneObject.Transform.LocalScale = new Vector3(14f, 9f, 14f);
        gem.Mesh = Bipyramid(6);
        gem.SharedMaterial = MaterialFor(ShaderNames.Standard, Color.Lerp(color, Color.White, 0.6f));
        view.BodyTransform = Node(model, "Body", new Vector3(0f, 30f, 0f)).Transform;
        view.ShooterTransform = Node(top, "Shooter", Vector3.Zero).Transform;
        if (name.EndsWith("_mine", StringComparison.Ordinal))
        {
            // A mine lays out what it holds in a ring around its foot, one slot after the other.
            const int slots = 10;
            view.AdditionalShooters = new Transform[slots];
            for (int i = 0; i < slots; i++)
            {
                float angle = MathF.Tau * i / slots;
                view.AdditionalShooters[i] = Node(root, "Slot" + i, new Vector3(MathF.Cos(angle) * 26f, 4f, MathF.Sin(angle) * 26f)).Transform;
            }
        }
        view.Shadow = Shadow(root, 16f);
        Anchors(root, view, 66f);
        view.BodyCollider = AddBox(root, new Vector3(0f, 33f, 0f), new Vector3(24f, 66f, 24f));
        Vector3 topRest = top.Transform.LocalPosition;
        Animate(root, view, 50f, 100f,
            Clip(AnimationNames.Idle, 3f, WrapMode.Loop, new TransformTrack("Model/Top") { Rotation = Angles(3f, Vector3.Zero, new(0, 120, 0), new(0, 240, 0), new(0, 359, 0)) }),
            Clip(AnimationNames.Walk, 1f, WrapMode.Loop, new TransformTrack("Model/Top") { Position = Positions(1f, topRest, topRest + new Vector3(0, 4, 0), topRest) }),
            Clip(AnimationNames.Run, 0.5f, WrapMode.Loop, new TransformTrack("Model/Top") { Position = Positions(0.5f, topRest, topRest + new Vector3(0, 6, 0), topRest) }),
            Clip(AnimationNames.Shoot, 0.3f, WrapMode.Once, new TransformTrack("Model/Top") { Scale = Scales(0.3f, Vector3.One, new(1.4f, 1.4f, 1.4f), Vector3.One) }),
            Clip(AnimationNames.Cast, 0.6f, WrapMode.Once, new TransformTrack("Model/Top") { Position = Positions(0.6f, topRest, topRest + new Vector3(0, 12, 0), topRest) }),
            Clip(AnimationNames.Death, 0.8f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.8f, Vector3.One, new(1.2f, 0.1f, 1.2f)) }),
            Clip(AnimationNames.Spawn, 0.6f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.6f, new(1, 0.05f, 1), Vector3.One) }),
            Clip(AnimationNames.Despawn, 0.6f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.6f, Vector3.One, new(1, 0.05f, 1)) }),
            Clip(AnimationNames.Cinematic, 2f, WrapMode.Once, new TransformTrack("Model/Top") { Scale = Scales(2f, Vector3.One, new(2, 2, 2), Vector3.One) }));
        CollectRenderers(root, view);
        return root;
    }

    /// <summary>The view template of entities that are never seen themselves.</summary>
    public const string EmptyTemplate = "empty";

    private static SceneObject SpellTemplate(string name)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        Color color = ColorOf(name);
        SceneObject model = Node(root, "Model", Vector3.Zero);
        view.ModelTransform = model.Transform;
        // "empty" is the view of the unseen carriers (crew talents, fog clouds, the night's lights): their
        // look, if any, is drawn by the overlay they feed, so the view itself shows nothing on the board.
        bool unseen = name == EmptyTemplate;
        if (!unseen)
        {
            Part(model, "Area", PrimitiveType.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(120f, 0.5f, 120f), MaterialFor(ShaderNames.Unlit, color.WithAlpha(0.3f), 3000));
        }
        view.BodyTransform = Node(model, "Body", new Vector3(0f, 10f, 0f)).Transform;
        view.ShooterTransform = Node(model, "Shooter", new Vector3(0f, 40f, 0f)).Transform;
        if (!unseen)
        {
            ParticleSystem sparks = Particles(model, "sparks", color, looping: true);
            sparks.Shape = ParticleShape.Circle;
            sparks.ShapeRadius = 55f;
            sparks.RateOverTime = 30f;
        }
        Anchors(root, view, 20f);
        Animate(root, view, 50f, 100f,
            Clip(AnimationNames.Idle, 2f, WrapMode.Loop, new TransformTrack("Model/Area") { Scale = Scales(2f, new(120, 0.5f, 120), new(130, 0.5f, 130), new(120, 0.5f, 120)) }),
            Clip(AnimationNames.Walk, 1f, WrapMode.Loop, new TransformTrack("Model") { Rotation = Angles(1f, Vector3.Zero, new(0, 180, 0), new(0, 359, 0)) }),
            Clip(AnimationNames.Run, 0.5f, WrapMode.Loop, new TransformTrack("Model") { Rotation = Angles(0.5f, Vector3.Zero, new(0, 180, 0), new(0, 359, 0)) }),
            Clip(AnimationNames.Shoot, 0.3f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.3f, Vector3.One, new(1.1f, 1, 1.1f), Vector3.One) }),
            Clip(AnimationNames.Cast, 0.5f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.5f, Vector3.One, new(1.2f, 1, 1.2f), Vector3.One) }),
            Clip(AnimationNames.Death, 0.5f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.5f, Vector3.One, new(0.05f, 1, 0.05f)) }),
            Clip(AnimationNames.Spawn, 0.4f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.4f, new(0.05f, 1, 0.05f), Vector3.One) }),
            Clip(AnimationNames.Despawn, 0.4f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.4f, Vector3.One, new(0.05f, 1, 0.05f)) }),
            Clip(AnimationNames.Cinematic, 1f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(1f, Vector3.One, new(1.5f, 1, 1.5f), Vector3.One) }));
        CollectRenderers(root, view);
        return root;
    }

    /// <summary>A small glowing crystal that creeps pick up and carry: it bobs while it lies and shrinks away when it is lost.</summary>
    private static SceneObject PickupTemplate(string name)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        Color color = ColorOf(name);
        SceneObject model = Node(root, "Model", Vector3.Zero);
        view.ModelTransform = model.Transform;
        Part(model, "Crystal", PrimitiveType.Cube, new Vector3(0f, 7f, 0f), new Vector3(8f, 8f, 8f), MaterialFor(ShaderNames.Unlit, Color.Lerp(color, Color.White, 0.25f)), Rotations.Euler(45f, 0f, 45f));
        view.BodyTransform = Node(model, "Body", new Vector3(0f, 7f, 0f)).Transform;
        view.ShooterTransform = Node(model, "Shooter", new Vector3(0f, 12f, 0f)).Transform;
        Anchors(root, view, 12f);
        Animate(root, view, 50f, 100f, StandingClips(
            Clip(AnimationNames.Idle, 2f, WrapMode.Loop, new TransformTrack("Model") { Position = Positions(2f, Vector3.Zero, new Vector3(0, 3, 0), Vector3.Zero) })));
        CollectRenderers(root, view);
        return root;
    }

    private static SceneObject PlaceholderTemplate(string name)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        Material magenta = MaterialFor(ShaderNames.Unlit, Color.Magenta);
        SceneObject model = Node(root, "Model", Vector3.Zero);
        view.ModelTransform = model.Transform;
        Part(model, "Placeholder", PrimitiveType.Cube, new Vector3(0f, 15f, 0f), new Vector3(30f, 30f, 30f), magenta);
        view.BodyTransform = Node(model, "Body", new Vector3(0f, 15f, 0f)).Transform;
        view.ShooterTransform = Node(model, "Shooter", new Vector3(0f, 30f, 0f)).Transform;
        Anchors(root, view, 30f);
        Animate(root, view, 50f, 100f, StandingClips(
            Clip(AnimationNames.Idle, 1f, WrapMode.Loop, new TransformTrack("Model") { Rotation = Angles(1f, Vector3.Zero, new(0, 180, 0), new(0, 359, 0)) })));
        CollectRenderers(root, view);
        return root;
    }

    // ----- projectiles -----

    /// <summary>A projectile: a glowing ball with a trail, shown in flight, with a burst on hit; reusable from the pool.</summary>
    public static SceneObject BulletViewTemplate(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        BulletEntityView view = root.AddComponent<BulletEntityView>();
        Color color = ColorOf(name);
        MeshRenderer ball = Part(root, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(9f, 9f, 9f), MaterialFor(ShaderNames.Unlit, Color.Lerp(color, Color.White, 0.3f)));
        SceneObject trailObj = Node(root, "Trail", Vector3.Zero);
        TrailRenderer trail = trailObj.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 6f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 4f;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
        trail.SharedMaterial = MaterialFor(ShaderNames.Additive, Color.White, 3000);
        TrailRandererController trailController = trailObj.AddComponent<TrailRandererController>();
        trailController.Target = trail;
        trailController.PlayOnAwake = false;
        // The hit: sparks of the shot's colour thrown wide around a short white flash, big enough to see at a glance.
        ParticleSystem hit = Particles(root, "hit", color, looping: false);
        hit.PlayOnAwake = false;
        hit.StartSize = new MinMax(10f, 20f);
        hit.StartSpeed = new MinMax(60f, 160f);
        hit.StartLifetime = new MinMax(0.25f, 0.45f);
        ParticleSystem flash = Flash(root, "hit_flash", Color.Lerp(color, Color.White, 0.7f), 44f);
        flash.PlayOnAwake = false;
        ReuseController reuse = root.AddComponent<ReuseController>();
        reuse.ParticleSystems = [hit, flash];
        reuse.TrailRenderers = [trailController];
        view.ReuseControllerComponent = reuse;
        view.DistanceProximity = 20f;
        view.RenderersOnStates.Add(new ShowRendererOnState { Renderer = ball, States = BulletEntityState.StartFlight });
        view.TrailOnStates.Add(new ShowTrailOnState { Trail = trailController, States = BulletEntityState.StartFlight });
        view.ParticlesOnStates.Add(new ShowParticleOnState { Particle = hit, States = BulletEntityState.Hit });
        view.ParticlesOnStates.Add(new ShowParticleOnState { Particle = flash, States = BulletEntityState.Hit });
        return root;
    }

    /// <summary>One bright particle that swells and fades in a tenth of a second: the flash of a hit or a death.</summary>
    private static ParticleSystem Flash(SceneObject parent, string name, Color color, float size)
    {
        ParticleSystem ps = Particles(parent, name, color, looping: false);
        ps.Bursts.Clear();
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.StartLifetime = new MinMax(0.12f, 0.12f);
        ps.StartSpeed = new MinMax(0f, 0f);
        ps.StartSize = new MinMax(size, size);
        ps.StartColorMax = color;
        ps.SizeOverLifetime = AnimationCurve.Linear(0.6f, 1.3f);
        ps.ShapeRadius = 0f;
        ps.MaxParticles = 1;
        return ps;
    }

    /// <summary>
    /// The puff a creep leaves as it dies: a flash, a ring of pale smoke that swells as it fades and
    /// a few sparks of the creep's colour; a boss's is twice the size.
    /// </summary>
    private static List<ParticleSystem> DeathPuff(SceneObject root, string name, Color color)
    {
        float scale = name.Contains("boss", StringComparison.Ordinal) ? 2f : 1f;
        ParticleSystem smoke = Particles(root, "smoke", new Color(0.86f, 0.84f, 0.8f, 0.85f), looping: false);
        smoke.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = MaterialFor(ShaderNames.AlphaBlended, Color.White, 3000);
        smoke.StartColorMax = new Color(1f, 1f, 1f, 0.85f);
        smoke.Bursts.Clear();
        smoke.Bursts.Add(new ParticleBurst(0f, 12));
        smoke.StartLifetime = new MinMax(0.45f, 0.7f);
        smoke.StartSpeed = new MinMax(25f * scale, 60f * scale);
        smoke.StartSize = new MinMax(18f * scale, 30f * scale);
        smoke.SizeOverLifetime = AnimationCurve.Linear(1f, 1.8f);
        smoke.ShapeRadius = 10f * scale;
        ParticleSystem sparks = Particles(root, "sparks", color, looping: false);
        sparks.StartSpeed = new MinMax(80f * scale, 180f * scale);
        sparks.StartSize = new MinMax(6f * scale, 12f * scale);
        return [Flash(root, "flash", Color.White, 60f * scale), smoke, sparks];
    }

    // ----- effects -----

    private static ParticleSystem Particles(SceneObject parent, string name, Color color, bool looping)
    {
        SceneObject obj = Node(parent, name, Vector3.Zero);
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        ParticleSystemRenderer renderer = obj.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = MaterialFor(ShaderNames.Additive, Color.White, 3000);
        ps.Looping = looping;
        ps.Duration = looping ? 1f : 0.3f;
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSpeed = new MinMax(40f, 110f);
        ps.StartSize = new MinMax(8f, 16f);
        ps.StartColor = color;
        ps.StartColorMax = Color.Lerp(color, Color.White, 0.5f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime = AnimationCurve.Linear(1f, 0.3f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 4f;
        ps.RateOverTime = looping ? 12f : 0f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.MaxParticles = 48;
        ps.RandomSeed = (uint)(name.GetHashCode(StringComparison.Ordinal) | 1);
        if (!looping)
        {
            ps.Bursts.Add(new ParticleBurst(0f, 14));
        }
        return ps;
    }

    /// <summary>The effect template of a name in a role: a coloured particle burst, lasting sparkles, a muzzle line, a stone, a camera swap or a short sound.</summary>
    public static SceneObject Effect(string name, EffectRole role)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        Color color = ColorOf(name);
        FxController controller;
        var systems = new List<ParticleSystem>();
        var sources = new List<AudioSource>();
        switch (role)
        {
            case EffectRole.Status:
            {
                ParticleSystem ps = Particles(root, "sparkles", color, looping: true);
                ps.Shape = ParticleShape.Circle;
                ps.ShapeRadius = 14f;
                ps.StartSpeed = new MinMax(5f, 15f);
                ps.StartSize = new MinMax(5f, 9f);
                systems.Add(ps);
                if (s_tints.TryGetValue(name, out FxColor tint))
                {
                    controller = root.AddComponent<ColorFxController>();
                    ((ColorFxController)controller).color = tint;
                }
                else if (name == "underground_fx")
                {
                    controller = root.AddComponent<UndergroundFxController>();
                }
                else if (name == "on_ground_fx")
                {
                    controller = root.AddComponent<OnGroundFxController>();
                }
                else
                {
                    controller = root.AddComponent<FxController>();
                }
                controller.SpawnPoint = ViewTransforms.Body;
                controller.stick = FxStickTypes.StickRotationIdentity;
                break;
            }
            case EffectRole.Shooter:
            {
                ShooterFxController shooter = root.AddComponent<ShooterFxController>();
                LineRenderer line = root.AddComponent<LineRenderer>();
                line.PositionCount = 2;
                line.StartWidth = 5f;
                line.EndWidth = 2f;
                line.StartColor = Color.Lerp(color, Color.White, 0.4f);
                line.EndColor = color;
                line.SharedMaterial = MaterialFor(ShaderNames.Additive, Color.White, 3000);
                shooter.lineRenderer = line;
                shooter.lifetime = 0.35f;
                ParticleSystem flash = Particles(root, "flash", color, looping: false);
                flash.StartSpeed = new MinMax(10f, 30f);
                systems.Add(flash);
                controller = shooter;
                controller.SpawnPoint = ViewTransforms.Shooter;
                controller.stick = FxStickTypes.StickRotationParent;
                break;
            }
            case EffectRole.Cinematic:
            {
                CinematicFxController cinematic = root.AddComponent<CinematicFxController>();
                SceneObject camObj = Node(root, "CinematicCamera", new Vector3(0f, 60f, -160f), Rotations.Euler(15f, 0f, 0f));
                Camera cam = camObj.AddComponent<Camera>();
                cam.Depth = 5f;
                cam.FarClipPlane = 5000f;
                camObj.SetActive(false);
                cinematic.CinematicCamera = cam;
                controller = cinematic;
                controller.SpawnPoint = ViewTransforms.Main;
                controller.stick = FxStickTypes.StickRotationParent;
                break;
            }
            case EffectRole.Dead:
            {
                DeadFxController dead = root.AddComponent<DeadFxController>();
                SceneObject stone = Part(root, "Stone", PrimitiveType.Sphere, new Vector3(0f, 3f, 0f), new Vector3(24f, 8f, 18f),
                    MaterialFor(ShaderNames.Standard, new Color(0.45f, 0.43f, 0.4f))).SceneObject;
                stone.SetActive(false);
                dead.Stone = stone;
                controller = dead;
                controller.SpawnPoint = ViewTransforms.Main;
                break;
            }
            case EffectRole.Sound:
            {
                // A name of no sound family has no clip: the effect ends as soon as it starts.
                AudioSource source = root.AddComponent<AudioSource>();
                source.Clip = SoundGenerator.Make(name);
                source.PlayOnAwake = false;
                source.OutputAudioMixerGroup = Engine.Audio.Mixer.FindGroup("SFX");
                sources.Add(source);
                SoundFxController sound = root.AddComponent<SoundFxController>();
                sound.Source = source;
                sound.CheckPause = true;
                controller = sound;
                controller.SpawnPoint = ViewTransforms.Main;
                break;
            }
            default:
            {
                if (name.EndsWith("death_fx", StringComparison.Ordinal) && name.Contains("creep", StringComparison.Ordinal) || name == "boss_death_fx")
                {
                    systems.AddRange(DeathPuff(root, name, color));
                }
                else
                {
                    systems.Add(Particles(root, "burst", color, looping: false));
                }
                LifeTimeFxController life = root.AddComponent<LifeTimeFxController>();
                life.lifetime = 0.8f;
                controller = life;
                controller.SpawnPoint = ViewTransforms.Body;
                break;
            }
        }
        ReuseController reuse = root.AddComponent<ReuseController>();
        reuse.ParticleSystems = [.. systems];
        reuse.AudioSources = [.. sources];
        controller.ReuseControllerComponent = reuse;
        return root;
    }

    // ----- map content -----

    /// <summary>The object template of a path hint: a flat mesh with the hint material.</summary>
    public static SceneObject PathHintTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("path_hint_mesh");
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(ShaderNames.PathHint) { Name = "path_hint", RenderQueue = 3050 };
        return root;
    }

    /// <summary>A chevron pointing along the strip, white on clear (the hint's colour tints it).</summary>
    public static Texture2D HintTexture(PathTypes type)
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = "path_hint_tex_" + type.ToString().ToLowerInvariant() };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // u (x) runs along the strip, v (y) across it: a ">" shape.
                float across = MathF.Abs(y - (size - 1) / 2f) / (size / 2f);
                float along = x / (float)size;
                float d = MathF.Abs(along - (0.65f - across * 0.35f));
                float a = d < 0.12f ? 1f : d < 0.2f ? 0.5f : 0.15f;
                if (type == PathTypes.Air && across > 0.8f) a = 0.05f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        texture.WrapMode = TextureWrapMode.Repeat;
        texture.Apply();
        return texture;
    }

    /// <summary>Soft cloud noise for the fog.</summary>
    public static Texture2D CloudTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = GlobalFogComponentScript.CloudTextureName, WrapMode = TextureWrapMode.Repeat };
        var random = new Random(12345);
        var grid = new float[9, 9];
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++)
                grid[i, j] = (float)random.NextDouble();
        for (int i = 0; i < 9; i++)
        {
            grid[i, 8] = grid[i, 0];
            grid[8, i] = grid[0, i];
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x / 8f, fy = y / 8f;
                int ix = (int)fx, iy = (int)fy;
                float tx = fx - ix, ty = fy - iy;
                tx = tx * tx * (3 - 2 * tx);
                ty = ty * ty * (3 - 2 * ty);
                float v = MathEx.LerpUnclamped(MathEx.LerpUnclamped(grid[ix, iy], grid[ix + 1, iy], tx), MathEx.LerpUnclamped(grid[ix, iy + 1], grid[ix + 1, iy + 1], tx), ty);
                float c = 0.75f + v * 0.25f;
                texture.SetPixel(x, y, new Color(c, c, c + 0.03f, 0.6f + v * 0.4f));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The tile view with its six markers and a start glow.</summary>
    public static SceneObject TileViewTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("tile_view");
        TileView tile = root.AddComponent<TileView>();
        // What the map taps' ray cast hits.
        BoxCollider pick = root.AddComponent<BoxCollider>();
        pick.Size = new Vector3(MapArtGenerator.TileSize, 1f, MapArtGenerator.TileSize);
        SceneObject Marker(string name, Color color)
        {
            SceneObject marker = SceneObject.CreateTemplate(name);
            MeshRenderer r = marker.AddComponent<MeshRenderer>();
            r.Mesh = Primitive(PrimitiveType.Cube);
            r.SharedMaterial = MaterialFor(ShaderNames.Unlit, color, 3000);
            marker.Transform.LocalScale = new Vector3(MapArtGenerator.TileSize * 0.88f, 1f, MapArtGenerator.TileSize * 0.88f);
            return marker;
        }
        tile.BuildPrefab = Marker("Build", new Color(0.3f, 0.9f, 0.3f, 0.35f));
        tile.BuildPathPrefab = Marker("BuildPath", new Color(0.9f, 0.85f, 0.3f, 0.35f));
        tile.SelectedPrefab = Marker("Selected", new Color(1f, 1f, 1f, 0.55f));
        tile.PathPrefab = Marker("Path", new Color(0.55f, 0.45f, 0.35f, 0.2f));
        tile.CantBuildPrefab = Marker("CantBuild", new Color(0.7f, 0.15f, 0.15f, 0.35f));
        tile.BuildPathFlyPrefab = Marker("BuildPathFly", new Color(0.3f, 0.85f, 1f, 0.35f));
        ParticleSystem glow = Particles(root, "start_glow", new Color(1f, 0.9f, 0.4f), looping: true);
        glow.Shape = ParticleShape.Circle;
        glow.ShapeRadius = 40f;
        glow.StartSpeed = new MinMax(10f, 25f);
        return root;
    }
}
